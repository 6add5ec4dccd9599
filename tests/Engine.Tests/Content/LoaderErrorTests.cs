/*
 * Checks what the loader says and leaves behind when a content file is wrong. The tests open a
 * TestHost on the fixture folder, load a broken scene, template or data file, and compare the
 * file, line, object path and text of the errors. Scene loads return their errors in a result and
 * also log them, while a data asset loads as null and explains itself in the log alone. A refused
 * scene must add nothing to the world.
 */
using Halvane.Testing;
using Xunit;

namespace Halvane.Engine.Tests.Content;

public sealed class LoaderErrorTests
{
    private const string Fixtures = "Content/Fixtures";

    /// <summary>
    /// The line and path are where the mistake stands in the fixture. The path is empty for the
    /// syntax error, where no object has been read to name.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Bad/Syntax", 3, "", "YAML syntax error")]
    [InlineData("Scenes/Bad/UnknownComponent", 6, "Canvas/Play", "unknown component type 'Buton'")]
    [InlineData("Scenes/Bad/UnknownField", 5, "A", "Probe: unknown field 'cuont'")]
    [InlineData("Scenes/Bad/WrongType", 5, "A", "Probe.count: expected a whole number (Int32), got 'lots'")]
    [InlineData("Scenes/Bad/MissingObject", 5, "A", "Probe.target: reference 'A/Nope': no object at 'A/Nope'")]
    [InlineData("Scenes/Bad/MissingComponent", 5, "A", "Probe.targetProbe: reference 'A#ProbeTarget': 'A' has no ProbeTarget component")]
    [InlineData("Scenes/Bad/MissingMethod", 6, "A", "ProbeTarget has no public method 'Miss'")]
    [InlineData("Scenes/Bad/Ambiguous", 4, "A", "Halvane.Engine.Tests.Content.Twins.A.Twin and Halvane.Engine.Tests.Content.Twins.B.Twin")]
    public void A_bad_file_is_refused_whole_with_one_located_message(string scene, int line, string path, string fragment)
    {
        using var host = TestHost.Create(Fixtures);
        // An object already in the world shows that a refused load neither adds roots nor clears
        // those that were there.
        var existing = new SceneObject("Existing");
        host.World.AddRoot(existing);

        var result = host.TryLoadScene(scene);

        Assert.False(result.Ok);
        var error = Assert.Single(result.Errors);
        // Messages name the content folder by its last part, so Content/Fixtures appears as
        // Fixtures.
        Assert.Equal($"Fixtures/{scene}.yaml", error.File);
        Assert.Equal(line, error.Line);
        Assert.Equal(path, error.ObjectPath);
        Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
        Assert.StartsWith($"Fixtures/{scene}.yaml:{line}: ", error.ToString(), StringComparison.Ordinal);
        Assert.Empty(result.Roots);
        Assert.Same(existing, Assert.Single(host.World.Roots));
        Assert.True(host.Log.Contains(error.ToString()));
    }

    [Fact]
    public void The_message_reads_file_line_path_problem()
    {
        using var host = TestHost.Create(Fixtures);

        var result = host.TryLoadScene("Scenes/Bad/UnknownComponent");

        Assert.Equal("Fixtures/Scenes/Bad/UnknownComponent.yaml:6: Canvas/Play: unknown component type 'Buton'", Assert.Single(result.Errors).ToString());
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_in_one_pass()
    {
        using var host = TestHost.Create(Fixtures);

        var result = host.TryLoadScene("Scenes/Bad/Many");

        Assert.False(result.Ok);
        Assert.Empty(host.World.Roots);
        var lines = result.Errors.Select(e => e.Line).ToArray();
        // Buton, cuont, lots, Nowhere, A#Probe.Nothing, UI/Missing, colour.
        Assert.Equal([4, 6, 7, 8, 10, 12, 14], lines.Order().ToArray());
        Assert.Contains(result.Errors, e => e.Line == 12 && e.Message.Contains("UI/Missing", StringComparison.Ordinal));
        Assert.Contains(result.Errors, e => e.Line == 14 && e.ObjectPath == "B" && e.Message.Contains("unknown key 'colour'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_that_includes_itself_is_an_error_not_a_stack_overflow()
    {
        using var host = TestHost.Create(Fixtures);

        var result = host.TryLoadScene("Scenes/UsesLoop");

        Assert.False(result.Ok);
        // The loop gives errors in two places: at the include inside the template that closes the
        // circle, and at the scene line that asked for that template.
        Assert.Contains(result.Errors, e => e.File == "Fixtures/UI/Loop.yaml" && e.Line == 3 && e.Message.Contains("includes itself", StringComparison.Ordinal));
        Assert.Contains(result.Errors, e => e.File == "Fixtures/Scenes/UsesLoop.yaml" && e.Line == 4);
        Assert.Empty(host.World.Roots);
    }

    [Fact]
    public void A_missing_scene_file_is_refused_with_its_name()
    {
        using var host = TestHost.Create(Fixtures);

        var result = host.TryLoadScene("Scenes/Nope");

        // With no file there is no line to point at, so the message goes straight from the file
        // name to the problem.
        Assert.Equal("Fixtures/Scenes/Nope.yaml: no scene file here", Assert.Single(result.Errors).ToString());
        // A path that climbs out of the content folder must also come back as a failed result and
        // not as an exception.
        Assert.False(host.TryLoadScene("../../outside").Ok);
    }

    [Fact]
    public void A_broken_data_file_loads_as_null_with_located_reasons_in_the_log()
    {
        using var host = TestHost.Create(Fixtures);

        // Load has no result object to carry errors, so the caller sees only null. Both mistakes
        // must be in the log, which shows that reading goes on after the first.
        Assert.Null(host.World.Resources.Load<ProbeData>("Data/Broken"));

        Assert.True(host.Log.Contains("Fixtures/Data/Broken.yaml:2: ProbeData: unknown field 'colour'"));
        Assert.True(host.Log.Contains("Fixtures/Data/Broken.yaml:3: ProbeData.speed: expected a number, got 'fast'"));
    }
}
