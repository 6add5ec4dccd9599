/*
 * Pins the exact JSON text that JsonFields makes from an object's fields, and what reading such
 * text does to a new or an existing object. Several tests start from SampleSave, turn it into text
 * with ToJson, then compare text or fields after FromJson or Overwrite. Text serves as the measure
 * of equality because the record classes at the end define none of their own. Others look at how
 * the text is produced: by reflection or by prepared writers, and without allocating once warm.
 */
using Xunit;

namespace Halvane.Engine.Tests.Storage;

public sealed class JsonFieldsTests
{
    public enum Mood
    {
        Calm,
        /// <summary>
        /// The gap after Calm, which is 0, sets Brave's value apart from its position 1, so the
        /// expected "mood":5 shows that the number is written, not the position or the name.
        /// </summary>
        Brave = 5,
    }

    [Fact]
    public void Writes_fields_in_declaration_order_with_exact_names_and_no_white_space()
    {
        var progress = new Progress { level = 3, tutorialDone = true, stars = [1, 2] };
        Assert.Equal("""{"level":3,"tutorialDone":true,"stars":[1,2]}""", JsonFields.ToJson(progress));

        var save = SampleSave();
        // version comes first although Save inherits it, while skipped, constant and hidden must
        // be absent. big is 2^53 + 1, which a double cannot hold, and NaN and the infinities
        // become strings because JSON has no numbers for them.
        Assert.Equal(
            """{"version":2,"name":"Ada \"the\" \\ brave\n\u0001é","volume":0.1,"big":9007199254740993,"ratio":0.3333333333333333,"mood":5,"muted":false,"last":{"level":7,"tutorialDone":false,"stars":[]},"history":[{"level":1,"tutorialDone":true,"stars":null},null],"tags":["a","b"],"none":null,"odd":[-0,"NaN","Infinity","-Infinity",1E-45,3.4028235E+38]}""",
            JsonFields.ToJson(save));
    }

    [Fact]
    public void Prepare_makes_the_writers_of_a_record_and_of_the_records_it_holds_and_keeps_its_text()
    {
        Type[] records = [typeof(PreparedOuter), typeof(PreparedInner), typeof(PreparedItem)];
        // These three types must stay unused by other tests: anything that made their writers
        // earlier would fail this check.
        Assert.All(records, t => Assert.False(JsonFields.IsPrepared(t)));

        JsonFields.Prepare(typeof(PreparedOuter));

        Assert.All(records, t => Assert.True(JsonFields.IsPrepared(t)));
        var record = new PreparedOuter { count = 2, inner = new PreparedInner { name = "é" }, items = [new PreparedItem { on = true }, null] };
        Assert.Equal("""{"count":2,"inner":{"name":"é"},"items":[{"on":true},null]}""", JsonFields.ToJson(record));
    }

    [Fact]
    public void A_record_written_by_reflection_while_its_writers_are_being_made_has_the_text_of_the_compiled_writers()
    {
        Save save = SampleSave();
        // Writes save by one route or the other. The inner block ends before the buffer is read
        // because disposing the writer flushes its last bytes; read earlier, the text could be cut
        // short or empty.
        string Written(bool compiled)
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            using (var writer = new System.Text.Json.Utf8JsonWriter(buffer, JsonFields.WriterOptions))
            {
                JsonFieldWriter.WriteObject(writer, save, JsonShape.Of(typeof(Save)), compiled);
            }
            return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        }

        string byReflection = Written(false);
        Assert.Equal(JsonFields.ToJson(save), Written(true));
        Assert.Equal(Written(true), byReflection);
    }

    [Fact]
    public void Store_saves_the_text_of_ToJson_and_a_warm_save_of_scalar_fields_allocates_nothing()
    {
        var prefs = new MemoryPrefs();
        var record = new Scalars { count = 3, big = -9007199254740993L, done = true, volume = 0.1f, ratio = double.NaN, name = "Ada \"é\"" };
        JsonFields.Store(prefs, "record", record);

        // Going from 3 to 123456 adds five characters and from true to false one, so the second
        // text is six longer than the first and must still be saved without a new buffer.
        record.count = 123_456; // the text grows a little, as a record's does in play
        record.done = false;
        // The counter covers this thread alone, so tests running beside this one do not disturb
        // it, and the difference is taken before the assertions, which may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        JsonFields.Store(prefs, "record", record);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(JsonFields.ToJson(record), prefs.GetString("record"));
        Assert.Equal("""{"count":123456,"big":-9007199254740993,"done":false,"volume":0.1,"ratio":"NaN","name":"Ada \"é\""}""", prefs.GetString("record"));
    }

    [Fact]
    public void Text_reads_back_into_an_equal_object()
    {
        var save = SampleSave();
        string json = JsonFields.ToJson(save);

        var back = JsonFields.FromJson<Save>(json);

        Assert.Equal(json, JsonFields.ToJson(back));
        Assert.Equal(save.name, back.name);
        Assert.Equal(9007199254740993L, back.big);
        Assert.Equal(Mood.Brave, back.mood);
        Assert.Null(back.history![1]);
        Assert.Equal(0, back.skipped); // [NonSerialized] is neither written nor read
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(1.17549435E-38f)]
    [InlineData(float.MaxValue)]
    [InlineData(16777216f)]
    [InlineData(0.30000001f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_round_trip_to_the_same_bits(float value)
    {
        var back = JsonFields.FromJson<Save>(JsonFields.ToJson(new Save { volume = value, ratio = value / 3.0 }));
        // Plain equality would let -0 pass for 0, so the bits are compared.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.volume));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value / 3.0), BitConverter.DoubleToInt64Bits(back.ratio));
    }

    [Fact]
    public void Overwrite_changes_only_the_members_present_and_ignores_unknown_ones()
    {
        var save = SampleSave();
        var last = save.last!;

        // The unknown member stands first and holds nested values, so the reader has to step over
        // all of it to reach version. tags ends as c alone: a list is replaced, not added to.
        JsonFields.Overwrite("""{"unknown":{"deep":[1,{"x":2}]},"version":9,"last":{"level":8},"tags":["c"]}""", save);

        Assert.Equal(9, save.version);
        Assert.Same(last, save.last); // nested object updated in place...
        Assert.Equal(8, last.level);
        Assert.NotNull(last.stars); // ...so its absent members keep their values
        Assert.Equal(new List<string> { "c" }, save.tags);
        Assert.Equal(0.1f, save.volume);
        Assert.Equal("Ada \"the\" \\ brave\n\u0001é", save.name);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"version":""")]
    [InlineData("""{"version":2}trailing""")]
    [InlineData("[1,2]")]
    [InlineData("""{"version":"two"}""")]
    [InlineData("""{"version":2.5}""")]
    [InlineData("""{"version":99999999999}""")]
    [InlineData("""{"muted":1}""")]
    [InlineData("""{"tags":"a"}""")]
    [InlineData("""{"last":[]}""")]
    [InlineData("""{"history":[{"level":"x"}]}""")]
    [InlineData("""{"volume":"loud"}""")]
    public void Bad_text_throws_FormatException_and_leaves_the_target_untouched(string json)
    {
        var save = SampleSave();
        string before = JsonFields.ToJson(save);

        // Puts a good member ahead of the bad one: {"muted":1} becomes {"version":77,"muted":1}.
        // If Overwrite stored members as it read them, version would be 77 instead of 2 in the
        // comparison below. Texts without a brace pass through unchanged.
        Assert.Throws<FormatException>(() => JsonFields.Overwrite(json.Length > 2 ? json.Replace("{", """{"version":77,""", StringComparison.Ordinal) : json, save));
        Assert.Throws<FormatException>(() => JsonFields.FromJson<Save>(json));
        Assert.Equal(before, JsonFields.ToJson(save));
    }

    [Fact]
    public void A_record_nested_beyond_the_depth_limit_is_refused_as_bad_text()
    {
        string deep = "{\"tags\":" + new string('[', 50_000) + new string(']', 50_000) + "}";

        Assert.Throws<FormatException>(() => JsonFields.FromJson<Save>(deep));
    }

    [Fact]
    public void Types_it_cannot_read_back_are_refused_by_name()
    {
        // The dictionary is empty, so the refusal rests on the field's type and not on its
        // content.
        var e = Assert.Throws<NotSupportedException>(() => JsonFields.ToJson(new WithDictionary()));
        Assert.Contains("lookup", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_reference_cycle_fails_with_an_exception_instead_of_overflowing_the_stack()
    {
        var loop = new Node();
        // The object holds itself, so writing it has no natural end. A stack overflow cannot be
        // caught and would take the whole test run down.
        loop.next = loop;
        Assert.Throws<InvalidOperationException>(() => JsonFields.ToJson(loop));
    }

    /// <summary>
    /// Builds a new object on each call, so a test may overwrite its own freely. skipped is 5 so
    /// that a 0 after reading shows it was left out. last has an empty stars list where the first
    /// history entry has null, because the two give different text, [] and null.
    /// </summary>
    private static Save SampleSave() => new()
    {
        version = 2,
        name = "Ada \"the\" \\ brave\n\u0001é",
        volume = 0.1f,
        big = 9007199254740993L,
        ratio = 1.0 / 3.0,
        mood = Mood.Brave,
        last = new Progress { level = 7, stars = [] },
        history = [new Progress { level = 1, tutorialDone = true, stars = null }, null],
        tags = ["a", "b"],
        skipped = 5,
        odd = [-0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, float.MaxValue],
    };

    public class Scalars
    {
        public int count;
        public long big;
        public bool done;
        public float volume;
        public double ratio;
        public string? name;
    }

    public class Progress
    {
        public int level;
        public bool tutorialDone;
        public List<int>? stars;
    }

    public class Versioned
    {
        public int version;
    }

    public sealed class Save : Versioned
    {
        public string? name;
        public float volume;
        public long big;
        public double ratio;
        public Mood mood;
        public bool muted;
        public Progress? last;
        public Progress?[]? history;
        public List<string>? tags;
        public string? none;
        [NonSerialized]
        public int skipped;
        public float[]? odd;
        public readonly int constant = 4;
        private int hidden = 3;

        public int Hidden => hidden;
    }

    public sealed class PreparedOuter
    {
        public int count;
        public PreparedInner? inner;
        public List<PreparedItem?>? items;
    }

    public sealed class PreparedInner
    {
        public string? name;
    }

    public sealed class PreparedItem
    {
        public bool on;
    }

    public sealed class Node
    {
        public Node? next;
    }

    public sealed class WithDictionary
    {
        public Dictionary<string, int> lookup = [];
    }
}
