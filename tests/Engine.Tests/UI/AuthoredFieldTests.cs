/*
 * Checks the fields through which scene content fills components: their names and order, and how
 * components treat values written straight into them. Both tests go through SerializedFields, the
 * first to list the fields of a type and the second, by way of Set, to write them.
 */
using System.Reflection;
using Halvane.Engine;
using Halvane.Engine.Tests.Audio;
using Xunit;

namespace Halvane.Engine.Tests.UI;

public sealed class AuthoredFieldTests
{
    // Scene files name these fields; renaming one silently breaks content.
    [Theory]
    [InlineData(typeof(Canvas), "sortingOrder")]
    [InlineData(typeof(CanvasScaler), "referenceWidth referenceHeight matchWidthOrHeight referencePixelsPerUnit")]
    [InlineData(typeof(CanvasGroup), "alpha interactable blocksRaycasts")]
    [InlineData(typeof(Image), "color raycastTarget sprite fillAmount fillMethod fillOrigin fillClockwise preserveAspect")]
    [InlineData(typeof(Text), "color raycastTarget content fontSize alignment wrap richText lineSpacing")]
    [InlineData(typeof(Button), "interactable onClick target normalColor pressedColor disabledColor")]
    [InlineData(typeof(Slider), "value minValue maxValue wholeNumbers fillRect")]
    [InlineData(typeof(ScrollView), "content viewport horizontal vertical inertia decelerationRate")]
    [InlineData(typeof(GridLayout), "cellSize spacing columns paddingLeft paddingRight paddingTop paddingBottom childAlignment fitContent")]
    [InlineData(typeof(HorizontalLayout), "spacing paddingLeft paddingRight paddingTop paddingBottom childAlignment fitContent")]
    [InlineData(typeof(LayoutElement), "ignoreLayout preferredWidth preferredHeight")]
    [InlineData(typeof(Mask), "showMaskGraphic")]
    [InlineData(typeof(Camera), "orthographicSize depth background")]
    [InlineData(typeof(SpriteRenderer), "sortingOrder sprite color flipX flipY")]
    [InlineData(typeof(SortingGroup), "sortingOrder")]
    [InlineData(typeof(AudioSource), "clip volume loop playOnStart ignoreTimeScale")]
    public void Components_expose_their_authored_fields_in_order(Type type, string names)
    {
        IReadOnlyList<FieldInfo> fields = SerializedFields.Of(type);
        // Joining the names into one string makes a single comparison cover spelling, count and
        // order, so an added, removed or moved field fails too.
        Assert.Equal(names, string.Join(" ", fields.Select(f => f.Name)));
    }

    [Fact]
    public void Out_of_range_authored_values_are_clamped_when_read()
    {
        var audio = new RecordingAudio();
        using var ui = new UiWorld(audio: audio);
        var o = new SceneObject("Speaker");
        AudioSource source = o.AddComponent<AudioSource>();
        CanvasGroup group = o.AddComponent<CanvasGroup>();
        // Writes the field itself and so bypasses the property setter; clamping done there could
        // not make this test pass.
        Set(source, "volume", 3f);
        Set(source, "clip", new AudioClip("Audio/Music", 10f));
        Set(group, "alpha", -1f);
        ui.Add(o);

        source.Play();

        // The field holds 3, yet the property must read 1.
        Assert.Equal(1f, source.Volume);
        Assert.Equal("play 1 Audio/Music 1", audio.Log[0]);
        // The group sits on the same object as the source, so its alpha of -1 counts here and must
        // read as 0.
        Assert.Equal(0f, CanvasGroup.EffectiveAlpha(source));
    }

    /// <summary>
    /// Single throws unless exactly one field has the name, so a misspelled or renamed field fails
    /// the test instead of being skipped.
    /// </summary>
    static void Set(object target, string field, object value) =>
        SerializedFields.Of(target.GetType()).Single(f => f.Name == field).SetValue(target, value);
}
