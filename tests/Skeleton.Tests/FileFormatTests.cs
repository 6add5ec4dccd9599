/*
 * Feeds small YAML texts to the skeleton file reader and checks what it makes of them. Broken
 * files must throw a SkeletonException that names file and line, a missing image is only a
 * warning, and omitted attachment values are filled in from the sprite and the file name. The
 * texts share the Bones prefix, so expected line numbers count from its start.
 */
namespace Halvane.Skeleton.Tests;

public class FileFormatTests
{
    private const string Bones = "bones:\n  - { name: root }\n  - { name: torso, parent: root }\n";

    public static TheoryData<string, int, string> BrokenFiles => new()
    {
        { "bones:\n  - { name: root }\n  - { name: arm_l, parent: torso2 }\n", 3, "bone 'arm_l' has unknown parent 'torso2'" },
        { "bones:\n  - { name: root }\n  - { name: root, parent: root }\n", 3, "bone 'root' is defined twice" },
        { "bones:\n  - { name: root }\n  - { name: loose }\n", 3, "bone 'loose' has no parent" },
        { Bones + "slots:\n  - { name: s, bone: neck }\n", 5, "slot 's' has unknown bone 'neck'" },
        { Bones + "slots:\n  - { name: s, bone: torso, attachment: shirt }\n", 5, "slot 's' shows attachment 'shirt' that no skin defines" },
        { Bones + "slots:\n  - { name: s, bone: torso, color: red }\n", 5, "must be a colour" },
        { Bones + "skins:\n  default:\n    nope: { a: {} }\n", 6, "skin 'default' names unknown slot 'nope'" },
        { Bones + "animations:\n  idle:\n    bones:\n      arm: { rotate: [] }\n", 7, "animation 'idle' keys unknown bone 'arm'" },
        { Bones + "animations:\n  idle:\n    bones:\n      torso:\n        rotate:\n          - { time: 1, angle: 2 }\n          - { time: 0.5, angle: 3 }\n", 10, "key times must ascend" },
        { Bones + "animations:\n  idle:\n    bones:\n      torso:\n        rotate:\n          - { time: 0, angle: x }\n", 9, "must be a number, not 'x'" },
        { Bones + "animations:\n  idle:\n    bones:\n      torso:\n        rotate:\n          - { time: 0, angle: 1, curve: wobbly }\n", 9, "curve must be linear, stepped" },
        { Bones + "animations:\n  idle:\n    bones:\n      torso:\n        spin: []\n", 8, "unknown key 'spin'" },
        { Bones + "colour: \"#fff\"\n", 4, "unknown key 'colour'" },
        { "bones: [ { name: root }\n", 2, "not valid YAML" },
        { "", 1, "empty" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Errors_name_the_file_and_line(string yaml, int line, string message)
    {
        var e = Assert.Throws<SkeletonException>(() => TestSkeletons.Read(yaml, "content/Characters/Hero/hero.skel.yaml"));
        Assert.StartsWith($"content/Characters/Hero/hero.skel.yaml:{line}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_images_are_warnings_and_the_attachment_draws_nothing()
    {
        const string yaml = Bones + """
            slots:
              - { name: s, bone: torso, attachment: shirt }
            skins:
              default:
                s: { shirt: { image: gone, width: 10, height: 20 } }
            """;
        // The image lookup answers null for every path, which makes each image missing. The last
        // argument is the folder put in front of image names, hence Parts/gone in the warning.
        var reader = new SkeletonFileReader("x.skel.yaml", _ => null, "Parts");
        var data = reader.Read(new StringReader(yaml));

        var warning = Assert.Single(reader.Warnings);
        Assert.StartsWith("x.skel.yaml:8: ", warning, StringComparison.Ordinal);
        Assert.Contains("Parts/gone", warning, StringComparison.Ordinal);
        var skeleton = new Skeleton(data);
        // The attachment itself is kept, with its sprite left null, and the draw list skips it.
        // Code that reads an attachment therefore has to allow for a null sprite.
        Assert.Null(skeleton.Slots[0].Attachment!.Sprite);
        var list = new SkeletonDrawList();
        list.Build(skeleton, System.Numerics.Matrix4x4.Identity);
        Assert.Equal(0, list.Items.Length);
    }

    [Fact]
    public void Attachment_size_and_pivot_default_to_the_sprite_and_name_to_the_file()
    {
        const string yaml = Bones + """
            images: Shared/Art
            slots:
              - { name: s, bone: torso, attachment: shirt }
            skins:
              default:
                s: { shirt: { pivotY: 0 } }
            """;
        var data = TestSkeletons.Read(yaml, "content/Characters/Bob/bob.skel.yaml");
        var att = data.DefaultSkin.Get(0, "shirt")!;
        Assert.Equal("bob", data.Name);
        Assert.Equal("Shared/Art/shirt", att.ImagePath);
        // No size is given in the text, so 100 × 50 is the size of the sprite the test helper
        // supplies.
        Assert.Equal((100f, 50f), (att.Width, att.Height));
        // The two pivot axes default separately: pivotY is given as 0, while the absent pivotX
        // becomes 0.5.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), att.Pivot);
    }
}
