/*
 * Turns YAML text into a SkeletonData in a single pass. Read parses the text, then builds bones,
 * slots, skins and animations in that order, because slots look up bones by name, skins look up
 * slots, and animations are given both. Setup attachments are checked last, once the skins exist.
 * Wrongly shaped nodes and unknown names throw through YamlValues, so the first fatal error ends
 * the read and no partial skeleton is returned. A missing image only adds to the warnings, which
 * are never cleared, so use one reader per file.
 */
using System.Numerics;
using Halvane.Engine;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Halvane.Skeleton;

/// <summary>
/// Reads a skeleton authoring file (<c>*.skel.yaml</c>, documented in docs/content-format.md) into <see cref="SkeletonData"/>.
/// Errors throw <see cref="SkeletonException"/> with "file:line: what is wrong"; problems that still leave a usable
/// skeleton (a missing image) go to <see cref="Warnings"/>.
/// </summary>
public sealed class SkeletonFileReader
{
    /// <summary>File suffix of skeleton authoring files.</summary>
    public const string Extension = ".skel.yaml";

    private readonly YamlValues y;
    private readonly Func<string, Sprite?> loadSprite;
    private readonly string defaultName;
    /// <summary>
    /// May be empty, and then image names are used as content paths without a prefix.
    /// </summary>
    private readonly string defaultImageFolder;
    private readonly List<string> warnings = [];

    /// <summary>
    /// Creates a reader for one file. <paramref name="file"/> names it in messages; <paramref name="loadSprite"/> resolves an
    /// image's content path (relative to content/, no extension); <paramref name="imageFolder"/> is where images are looked
    /// up when the file gives no <c>images</c> folder (normally the file's own folder, relative to content/).
    /// </summary>
    public SkeletonFileReader(string file, Func<string, Sprite?> loadSprite, string imageFolder, string? defaultName = null)
    {
        y = new YamlValues(file);
        this.loadSprite = loadSprite;
        defaultImageFolder = imageFolder;
        this.defaultName = defaultName ?? DefaultNameOf(file);
    }

    /// <summary>Non-fatal problems found while reading, each "file:line: message".</summary>
    public IReadOnlyList<string> Warnings => warnings;

    /// <summary>Parses the text; throws <see cref="SkeletonException"/> naming file and line on the first error.</summary>
    public SkeletonData Read(TextReader text)
    {
        YamlStream stream;
        try
        {
            stream = ParsedYaml.Load(text.ReadToEnd());
        }
        catch (NestingTooDeepException e)
        {
            // Kept apart from YamlException so the message goes out without the "not valid YAML"
            // prefix.
            throw new SkeletonException($"{y.File}:{e.Start.Line}: {e.Message}", e);
        }
        catch (YamlException e)
        {
            throw new SkeletonException($"{y.File}:{e.Start.Line}: not valid YAML: {e.Message}", e);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            throw new SkeletonException($"{y.File}:1: not valid YAML: {e.Message}", e);
        }
        // Guards the index below. Only the first document of the stream is read; later ones are
        // ignored.
        if (stream.Documents.Count == 0) throw new SkeletonException($"{y.File}:1: the file is empty");
        var root = y.Mapping(stream.Documents[0].RootNode, "a skeleton file");
        y.OnlyKeys(root, "the skeleton", "name", "pixelsPerUnit", "images", "bones", "slots", "skins", "animations");

        string name = y.Get(root, "name") is { } n ? y.Scalar(n, "name") : defaultName;
        float ppu = y.Float(root, "pixelsPerUnit", 100f, "the skeleton");
        // The fallback of 100 passes this test, so a value of 0 or less means the key is present.
        // Require therefore cannot fail here; it only fetches the node whose line the error
        // reports.
        if (ppu <= 0f) throw y.Error(y.Require(root, "pixelsPerUnit", "the skeleton"), "pixelsPerUnit must be above 0");
        // Outer slashes are trimmed because ReadAttachment adds its own separator: "/art/hero/"
        // becomes "art/hero", and "/" becomes empty, which means no folder prefix. The default
        // folder is used as given.
        string images = y.Get(root, "images") is { } im ? y.Scalar(im, "images").Trim('/') : defaultImageFolder;

        // Only bones are required. Each of the other sections becomes an empty array when its key
        // is absent.
        var bones = ReadBones(y.Sequence(y.Require(root, "bones", "the skeleton"), "bones"));
        var slots = y.Get(root, "slots") is { } sl ? ReadSlots(y.Sequence(sl, "slots"), bones) : [];
        var skins = y.Get(root, "skins") is { } sk ? ReadSkins(y.Mapping(sk, "skins"), slots, images) : [];
        var anims = y.Get(root, "animations") is { } an
            ? new AnimationReader(y).ReadAll(y.Mapping(an, "animations"), bones, slots)
            : [];
        CheckSetupAttachments(y.Get(root, "slots"), slots, skins);
        return new SkeletonData(name, bones, slots, skins, anims, ppu);
    }

    /// <summary>
    /// A bone's index is its place in the list. Parents are searched only among bones already read,
    /// so a parent's index is lower than its child's and cycles cannot form. Skeleton relies on
    /// this when it creates bones and updates their world transforms in one forward loop.
    /// </summary>
    private BoneData[] ReadBones(YamlSequenceNode list)
    {
        var bones = new List<BoneData>();
        foreach (var node in list.Children)
        {
            var m = y.Mapping(node, "a bone");
            y.OnlyKeys(m, "a bone", "name", "parent", "x", "y", "rotation", "scaleX", "scaleY", "length");
            string name = y.Scalar(y.Require(m, "name", "a bone"), "a bone's name");
            if (bones.Exists(b => b.Name == name)) throw y.Error(node, $"bone '{name}' is defined twice");
            BoneData? parent = null;
            if (y.Get(m, "parent") is { } pn)
            {
                string p = y.Scalar(pn, "a bone's parent");
                parent = bones.Find(b => b.Name == p)
                    ?? throw y.Error(pn, $"bone '{name}' has unknown parent '{p}' (parents must be listed before their children)");
            }
            else if (bones.Count > 0)
            {
                // The first bone cannot name a parent, as none has been read yet, and later bones
                // must name one, so a valid file has exactly one root.
                throw y.Error(node, $"bone '{name}' has no parent; only the first bone is the root");
            }
            string w = $"bone '{name}'";
            // The count before adding is the new bone's index. Omitted scales default to 1, since
            // 0 would collapse the bone; the other values default to 0.
            bones.Add(new BoneData(bones.Count, name, parent,
                y.Float(m, "x", 0, w), y.Float(m, "y", 0, w), y.Float(m, "rotation", 0, w),
                y.Float(m, "scaleX", 1, w), y.Float(m, "scaleY", 1, w), y.Float(m, "length", 0, w)));
        }
        if (bones.Count == 0) throw y.Error(list, "a skeleton needs at least one bone");
        return [.. bones];
    }

    /// <summary>
    /// List order sets each slot's index, which skins use as their key and Skeleton exposes as draw
    /// order, back to front. Reordering the list therefore changes what covers what.
    /// </summary>
    private SlotData[] ReadSlots(YamlSequenceNode list, BoneData[] bones)
    {
        var slots = new List<SlotData>();
        foreach (var node in list.Children)
        {
            var m = y.Mapping(node, "a slot");
            y.OnlyKeys(m, "a slot", "name", "bone", "attachment", "color");
            string name = y.Scalar(y.Require(m, "name", "a slot"), "a slot's name");
            if (slots.Exists(s => s.Name == name)) throw y.Error(node, $"slot '{name}' is defined twice");
            var bn = y.Require(m, "bone", $"slot '{name}'");
            string boneName = y.Scalar(bn, "a slot's bone");
            var bone = Array.Find(bones, b => b.Name == boneName) ?? throw y.Error(bn, $"slot '{name}' has unknown bone '{boneName}'");
            // A missing key and a plain null, ~ or blank value all give null, so the slot starts
            // with nothing shown. A quoted "null" is kept as a real name.
            string? attachment = y.Get(m, "attachment") is { } an ? y.OptionalName(an, "a slot's attachment") : null;
            Color color = y.Get(m, "color") is { } cn ? y.ParseColor(cn, $"slot '{name}' color") : Color.White;
            slots.Add(new SlotData(slots.Count, name, bone, attachment, color));
        }
        return [.. slots];
    }

    /// <summary>
    /// Attachments are stored by slot index and name, so two slots may use the same attachment
    /// name. A skin or slot key with a blank value is an error, because a mapping is expected; {}
    /// is accepted.
    /// </summary>
    private Skin[] ReadSkins(YamlMappingNode map, SlotData[] slots, string images)
    {
        var skins = new List<Skin>();
        foreach (var kv in map.Children)
        {
            string skinName = y.Scalar(kv.Key, "a skin name");
            var skin = new Skin(skinName, slots.Length);
            foreach (var slotKv in y.Mapping(kv.Value, $"skin '{skinName}'").Children)
            {
                string slotName = y.Scalar(slotKv.Key, "a slot name");
                var slot = Array.Find(slots, s => s.Name == slotName)
                    ?? throw y.Error(slotKv.Key, $"skin '{skinName}' names unknown slot '{slotName}'");
                foreach (var attKv in y.Mapping(slotKv.Value, $"skin '{skinName}' slot '{slotName}'").Children)
                {
                    string attName = y.Scalar(attKv.Key, "an attachment name");
                    skin.Add(slot.Index, ReadAttachment(attName, y.Mapping(attKv.Value, $"attachment '{attName}'"), images));
                }
            }
            skins.Add(skin);
        }
        return [.. skins];
    }

    private SpriteAttachment ReadAttachment(string name, YamlMappingNode m, string images)
    {
        y.OnlyKeys(m, $"attachment '{name}'", "image", "x", "y", "rotation", "scaleX", "scaleY", "width", "height", "pivotX", "pivotY");
        string image = y.Get(m, "image") is { } im ? y.Scalar(im, "an attachment's image") : name;
        // With folder "art/hero" and image "arm" the path is "art/hero/arm". An empty folder is
        // handled apart to avoid a leading slash.
        string path = images.Length == 0 ? image : images + "/" + image;
        Sprite? sprite = loadSprite(path);
        // Reading goes on with a null sprite, so one missing picture does not stop the whole
        // skeleton from loading.
        if (sprite == null) warnings.Add($"{y.File}:{m.Start.Line}: attachment '{name}': image '{path}' not found; it will not be drawn");
        string w = $"attachment '{name}'";
        // Size and pivot come from the file's key first, then from the sprite. Without a sprite
        // the size falls back to 0 and the pivot to 0.5 on each axis.
        float width = y.Float(m, "width", sprite?.Width ?? 0, w);
        float height = y.Float(m, "height", sprite?.Height ?? 0, w);
        var pivot = new Vector2(y.Float(m, "pivotX", sprite?.Pivot.X ?? 0.5f, w), y.Float(m, "pivotY", sprite?.Pivot.Y ?? 0.5f, w));
        return new SpriteAttachment(name, path, sprite, y.Float(m, "x", 0, w), y.Float(m, "y", 0, w), y.Float(m, "rotation", 0, w),
            y.Float(m, "scaleX", 1, w), y.Float(m, "scaleY", 1, w), width, height, pivot);
    }

    // A setup attachment that no skin defines is a typo, not a choice: nothing would ever show in that slot.
    private void CheckSetupAttachments(YamlNode? slotsNode, SlotData[] slots, Skin[] skins)
    {
        // With no slots key there is nothing to check. Otherwise ReadSlots has made one slot per
        // list item in the same order, so index i below names both the slot and its node.
        if (slotsNode is not YamlSequenceNode list) return;
        for (int i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            if (s.AttachmentName == null) continue;
            bool found = false;
            // One skin defining the name for this slot is enough, whichever skin it is. With no
            // skins at all, any named setup attachment is an error.
            foreach (var skin in skins) found |= skin.Get(i, s.AttachmentName) != null;
            if (!found) throw y.Error(list.Children[i], $"slot '{s.Name}' shows attachment '{s.AttachmentName}' that no skin defines");
        }
    }

    /// <summary>
    /// Strips the whole double suffix, so "content/hero.skel.yaml" gives "hero", where removing
    /// only the last extension would leave "hero.skel".
    /// </summary>
    private static string DefaultNameOf(string file)
    {
        string n = Path.GetFileName(file);
        return n.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? n[..^Extension.Length] : Path.GetFileNameWithoutExtension(n);
    }
}
