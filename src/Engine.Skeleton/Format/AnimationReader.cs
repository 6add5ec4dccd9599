/*
 * Turns the animations mapping of a skeleton file into Animation objects, resolving bone and slot
 * names against the arrays passed in. ReadAll walks the entries and Read builds one animation,
 * handing each key list to a helper for its kind. Those helpers fill parallel arrays, one entry or
 * group of channels per key, calling Key first to check the key and store its time. Bad input
 * raises the exception built by y.Error for the offending node, so no partial result is returned.
 */
using Halvane.Engine;
using YamlDotNet.RepresentationModel;

namespace Halvane.Skeleton;

/// <summary>Reads the <c>animations</c> section of a skeleton file into animations and their timelines.</summary>
internal sealed class AnimationReader
{
    private readonly YamlValues y;

    public AnimationReader(YamlValues values) => y = values;

    /// <summary>
    /// Keeps the order of the mapping's entries, which SkeletonData later exposes as its animation
    /// list.
    /// </summary>
    public Animation[] ReadAll(YamlMappingNode map, BoneData[] bones, SlotData[] slots)
    {
        var list = new List<Animation>();
        foreach (var kv in map.Children)
        {
            string name = y.Scalar(kv.Key, "an animation name");
            // SkeletonData indexes animations by name and the last one wins, so a duplicate
            // accepted here would sit in its list but be unreachable by name.
            if (list.Exists(a => a.Name == name)) throw y.Error(kv.Key, $"animation '{name}' is defined twice");
            list.Add(Read(name, y.Mapping(kv.Value, $"animation '{name}'"), bones, slots));
        }
        return [.. list];
    }

    /// <summary>
    /// Timelines are added bones first, then slots; within a bone the order is rotate, translate,
    /// scale, however the file orders them.
    /// </summary>
    private Animation Read(string name, YamlMappingNode m, BoneData[] bones, SlotData[] slots)
    {
        string what = $"animation '{name}'";
        y.OnlyKeys(m, what, "duration", "bones", "slots");
        var timelines = new List<Timeline>();
        if (y.Get(m, "bones") is { } bn)
        {
            foreach (var kv in y.Mapping(bn, $"{what} bones").Children)
            {
                string boneName = y.Scalar(kv.Key, "a bone name");
                // Array.Find gives null for an unknown name, which becomes an error here. The
                // timelines keep only the bone's index, so a name has to be resolved at this
                // point.
                var bone = Array.Find(bones, b => b.Name == boneName)
                    ?? throw y.Error(kv.Key, $"{what} keys unknown bone '{boneName}'");
                var tm = y.Mapping(kv.Value, $"{what} bone '{boneName}'");
                y.OnlyKeys(tm, $"{what} bone '{boneName}'", "rotate", "translate", "scale");
                if (y.Get(tm, "rotate") is { } r) timelines.Add(ReadRotate(bone, y.Sequence(r, "rotate keys")));
                // A missing x or y falls back to the value that leaves the setup pose alone: 0 for
                // translate, which is added, and 1 for scale, which multiplies.
                if (y.Get(tm, "translate") is { } t) timelines.Add(ReadPair(bone, y.Sequence(t, "translate keys"), 0f, false));
                if (y.Get(tm, "scale") is { } s) timelines.Add(ReadPair(bone, y.Sequence(s, "scale keys"), 1f, true));
            }
        }
        if (y.Get(m, "slots") is { } sn)
        {
            foreach (var kv in y.Mapping(sn, $"{what} slots").Children)
            {
                string slotName = y.Scalar(kv.Key, "a slot name");
                var slot = Array.Find(slots, s => s.Name == slotName)
                    ?? throw y.Error(kv.Key, $"{what} keys unknown slot '{slotName}'");
                var tm = y.Mapping(kv.Value, $"{what} slot '{slotName}'");
                y.OnlyKeys(tm, $"{what} slot '{slotName}'", "attachment", "color");
                if (y.Get(tm, "attachment") is { } a) timelines.Add(ReadAttachment(slot, y.Sequence(a, "attachment keys")));
                if (y.Get(tm, "color") is { } c) timelines.Add(ReadColor(slot, y.Sequence(c, "color keys")));
            }
        }
        // Stays at -1 when no duration is given; a written negative is rejected below, so the two
        // cases can't be confused.
        float duration = -1f;
        if (y.Get(m, "duration") is { } dn)
        {
            duration = y.Float(dn, $"{what} duration");
            if (duration < 0f) throw y.Error(dn, $"{what} duration must not be negative");
        }
        return new Animation(name, [.. timelines], duration);
    }

    /// <summary>
    /// An empty key list skips the loop, and the timeline's constructor then throws
    /// ArgumentException because it needs at least one key.
    /// </summary>
    private BoneRotateTimeline ReadRotate(BoneData bone, YamlSequenceNode keys)
    {
        int n = keys.Children.Count;
        var times = new float[n];
        var values = new float[n];
        var curves = new KeyCurve[n];
        for (int i = 0; i < n; i++)
        {
            // Key also writes times[i], so it must run for each index in ascending order; its
            // ascent check reads the previous entry.
            var k = Key(keys, i, times, "angle");
            values[i] = y.Float(k, "angle", 0f, "a rotate key");
            curves[i] = Curve(k);
        }
        return new BoneRotateTimeline(bone.Index, times, values, curves);
    }

    private Timeline ReadPair(BoneData bone, YamlSequenceNode keys, float fallback, bool scale)
    {
        int n = keys.Children.Count;
        var times = new float[n];
        var values = new float[n * 2];
        var curves = new KeyCurve[n];
        string what = scale ? "a scale key" : "a translate key";
        for (int i = 0; i < n; i++)
        {
            var k = Key(keys, i, times, "x", "y");
            values[i * 2] = y.Float(k, "x", fallback, what);
            // Channels are interleaved as CurveTimeline expects: key 2 has x at index 4 and y at
            // index 5.
            values[(i * 2) + 1] = y.Float(k, "y", fallback, what);
            curves[i] = Curve(k);
        }
        return scale
            ? new BoneScaleTimeline(bone.Index, times, values, curves)
            : new BoneTranslateTimeline(bone.Index, times, values, curves);
    }

    /// <summary>
    /// Builds no curves, since attachment names switch at their key time and can't blend.
    /// </summary>
    private SlotAttachmentTimeline ReadAttachment(SlotData slot, YamlSequenceNode keys)
    {
        int n = keys.Children.Count;
        var times = new float[n];
        var names = new string?[n];
        for (int i = 0; i < n; i++)
        {
            var k = Key(keys, i, times, "name");
            // A null name is a real key that makes the slot show nothing, so the field is fetched
            // with Require and not defaulted.
            names[i] = y.OptionalName(y.Require(k, "name", "an attachment key"), "an attachment key's name");
        }
        return new SlotAttachmentTimeline(slot.Index, times, names);
    }

    private SlotColorTimeline ReadColor(SlotData slot, YamlSequenceNode keys)
    {
        int n = keys.Children.Count;
        var times = new float[n];
        var values = new float[n * 4];
        var curves = new KeyCurve[n];
        for (int i = 0; i < n; i++)
        {
            var k = Key(keys, i, times, "color");
            Color c = y.ParseColor(y.Require(k, "color", "a color key"), "a color key's color");
            values[i * 4] = c.R;
            values[(i * 4) + 1] = c.G;
            values[(i * 4) + 2] = c.B;
            // Four floats per key in R, G, B, A order, matching the channel numbers
            // SlotColorTimeline samples; key 2 fills indices 8 to 11.
            values[(i * 4) + 3] = c.A;
            curves[i] = Curve(k);
        }
        return new SlotColorTimeline(slot.Index, times, values, curves);
    }

    // Reads a key's time (checked to ascend) and leaves its other fields to the caller.
    private YamlMappingNode Key(YamlSequenceNode keys, int i, float[] times, params string[] valueKeys)
    {
        var k = y.Mapping(keys.Children[i], "a key");
        string[] allowed = [.. valueKeys, "time", "curve"];
        y.OnlyKeys(k, "a key", allowed);
        // A key without a time counts as 0, so it passes only while the keys before it are also at
        // 0.
        times[i] = y.Get(k, "time") is { } tn ? y.Float(tn, "a key's time") : 0f;
        if (times[i] < 0f) throw y.Error(k, "a key's time must not be negative");
        // Equal times are allowed and give an instant jump: with keys at 0, 1, 1, 2, sampling at 1
        // picks the third. The timeline constructors repeat this test, but here the error can
        // point at the key.
        if (i > 0 && times[i] < times[i - 1]) throw y.Error(k, $"key times must ascend ({times[i]} comes after {times[i - 1]})");
        return k;
    }

    /// <summary>
    /// The curve shapes the stretch from this key to the next, so on the last key it has no effect.
    /// It is either a word, matched case-sensitively, or a list of four numbers.
    /// </summary>
    private KeyCurve Curve(YamlMappingNode key)
    {
        var node = y.Get(key, "curve");
        if (node == null) return KeyCurve.Linear;
        if (node is YamlScalarNode s)
        {
            return s.Value switch
            {
                "linear" => KeyCurve.Linear,
                "stepped" => KeyCurve.Stepped,
                _ => throw y.Error(node, $"curve must be linear, stepped or [x1, y1, x2, y2], not '{s.Value}'"),
            };
        }
        var list = y.Sequence(node, "a curve");
        if (list.Children.Count != 4) throw y.Error(node, "a Bézier curve needs four numbers: [x1, y1, x2, y2]");
        // Bezier clamps x1 and x2 to 0..1 but leaves y1 and y2 alone, so a curve may overshoot the
        // next key's value.
        return KeyCurve.Bezier(y.Float(list[0], "x1"), y.Float(list[1], "y1"), y.Float(list[2], "x2"), y.Float(list[3], "y2"));
    }
}
