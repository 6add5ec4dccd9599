/*
 * Tests at three levels that content cannot reach beyond its folder: SvgReferences works on raw
 * bytes, ContentArtCheck walks a folder on disk, and a TestHost loads sprites and a scene. xUnit
 * builds a new instance for each test case, so the constructor lays out a fresh content folder
 * with a sibling named outside, and Dispose deletes both. Svg wraps an element in a small picture
 * whose layout fixes the line numbers the tests expect.
 */
using System.Text;
using Halvane.Testing;
using Xunit;

namespace Halvane.Engine.Tests.Content;

/// <summary>Content may reach only files inside content/: SVG references that leave the picture and links that leave the folder are refused.</summary>
public sealed class OutsideReferenceTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case its own tree, so cases and parallel runs cannot see one
    /// another's files.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "halvane-tests", Guid.NewGuid().ToString("N"));

    public OutsideReferenceTests()
    {
        Directory.CreateDirectory(Path.Combine(temp, "content", "Art"));
        Directory.CreateDirectory(Path.Combine(temp, "content", "Scenes"));
        // A sibling of content: link targets placed here really exist, so a refusal cannot be put
        // down to a missing file.
        Directory.CreateDirectory(Path.Combine(temp, "outside"));
    }

    private string Content => Path.Combine(temp, "content");

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// Each case pairs an element with the text to be reported, which is the whole attribute value
    /// or style text and not just the address inside it: style="fill:url('/etc/x.svg#g')" gives
    /// "fill:url('/etc/x.svg#g')".
    /// </summary>
    [Theory]
    [InlineData("<image href=\"file:///etc/hostname\" width=\"4\" height=\"4\"/>", "file:///etc/hostname")]
    [InlineData("<image xmlns:xlink=\"http://www.w3.org/1999/xlink\" xlink:href=\"../secret.png\"/>", "../secret.png")]
    [InlineData("<use href=\"other.svg#part\"/>", "other.svg#part")]
    [InlineData("<rect width=\"4\" height=\"4\" fill=\"url(https://example.invalid/a.svg#g)\"/>", "url(https://example.invalid/a.svg#g)")]
    [InlineData("<rect width=\"4\" height=\"4\" style=\"fill:url('/etc/x.svg#g')\"/>", "fill:url('/etc/x.svg#g')")]
    [InlineData("<style>@import url(x.css);</style>", "@import url(x.css);")]
    public void References_out_of_the_picture_are_found_with_their_line_and_stripped(string element, string reference)
    {
        byte[] svg = Svg(element);

        byte[] stripped = SvgReferences.Strip(svg, out var refused);

        var one = Assert.Single(refused);
        Assert.Equal(3, one.Line);
        Assert.Equal(reference, one.Reference);
        // Searching the stripped bytes again proves that the reference is gone and not merely
        // reported.
        Assert.Empty(SvgReferences.Find(new MemoryStream(stripped)));
    }

    [Fact]
    public void References_inside_the_picture_are_kept_byte_for_byte()
    {
        // Covers the forms that stay inside the picture: a fragment in url(#g), a fragment in href
        // and an embedded data: image.
        byte[] svg = Svg("<linearGradient id=\"g\"/><rect id=\"r\" width=\"4\" height=\"4\" fill=\"url(#g)\"/><use href=\"#r\"/>"
            + "<image href=\"data:image/png;base64,iVBORw0KGgo=\"/>");

        // Same compares instances: with nothing to refuse, Strip must hand back the very array it
        // was given, not an equal copy.
        Assert.Same(svg, SvgReferences.Strip(svg, out var refused));
        Assert.Empty(refused);
    }

    [Fact]
    public void A_dtd_is_refused_so_no_entity_can_reach_out()
    {
        byte[] svg = Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?>\n<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/hostname\">]>\n<svg xmlns=\"http://www.w3.org/2000/svg\">&x;</svg>");

        // Throws accepts this exact exception type only; the document has to fail as a whole
        // rather than come back stripped.
        Assert.Throws<System.Xml.XmlException>(() => SvgReferences.Strip(svg, out _));
    }

    [Fact]
    public void The_check_names_each_outside_reference_and_each_link_out_of_the_folder()
    {
        File.WriteAllBytes(Path.Combine(Content, "Art", "Bad.svg"), Svg("<image href=\"file:///etc/hostname\"/>"));
        File.WriteAllBytes(Path.Combine(Content, "Art", "Good.svg"), Svg("<rect width=\"4\" height=\"4\"/>"));
        File.WriteAllBytes(Path.Combine(temp, "outside", "Far.svg"), Svg("<rect width=\"4\" height=\"4\"/>"));
        File.CreateSymbolicLink(Path.Combine(Content, "Art", "Far.svg"), Path.Combine(temp, "outside", "Far.svg"));
        // Near is a link too but ends inside content, so together with Good it shows what the
        // check must pass over in silence.
        File.CreateSymbolicLink(Path.Combine(Content, "Art", "Near.svg"), Path.Combine(Content, "Art", "Good.svg"));

        var problems = ContentArtCheck.Run(Content).Select(p => p.ToString()).ToArray();

        Assert.Equal(2, problems.Length);
        // The indexes rely on the problems coming in this order, Bad.svg before Far.svg.
        Assert.StartsWith("content/Art/Bad.svg:3: reference 'file:///etc/hostname' leaves the picture", problems[0], StringComparison.Ordinal);
        Assert.StartsWith("content/Art/Far.svg: a link that leads out of the content folder", problems[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Links_that_leave_the_content_folder_are_refused_like_dot_dot_paths()
    {
        File.WriteAllBytes(Path.Combine(temp, "outside", "Far.svg"), Svg("<rect width=\"4\" height=\"4\"/>"));
        File.WriteAllBytes(Path.Combine(Content, "Art", "Good.svg"), Svg("<rect width=\"4\" height=\"4\"/>"));
        File.WriteAllText(Path.Combine(temp, "outside", "Scene.yaml"), "objects:\n  - name: Outside\n");
        File.CreateSymbolicLink(Path.Combine(Content, "Art", "Far.svg"), Path.Combine(temp, "outside", "Far.svg"));
        // A relative target is resolved from the link's own folder, so this one points to
        // Art/Good.svg.
        File.CreateSymbolicLink(Path.Combine(Content, "Art", "Near.svg"), "Good.svg");
        // Here the folder is the link and the scene file below it is an ordinary file, so looking
        // at the last path part alone would miss the escape.
        Directory.CreateSymbolicLink(Path.Combine(Content, "Scenes", "Linked"), Path.Combine(temp, "outside"));
        using var host = TestHost.Create(Content);

        // A refused sprite loads as null with a log entry, while a refused scene, below, returns
        // its message in the result's errors.
        Assert.Null(host.World.Resources.Load<Sprite>("Art/Far"));
        Assert.NotNull(host.World.Resources.Load<Sprite>("Art/Near"));
        Assert.True(host.Log.Contains("leaves the content folder"));
        var scene = host.TryLoadScene("Scenes/Linked/Scene");
        Assert.False(scene.Ok);
        Assert.Contains("leaves the content folder", Assert.Single(scene.Errors).Message, StringComparison.Ordinal);
    }

    private static byte[] Svg(string element) => Encoding.UTF8.GetBytes(
        "<?xml version=\"1.0\"?>\n<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\">\n" + element + "\n</svg>\n");
}
