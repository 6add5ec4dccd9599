using System.Reflection;
using Halvane.Engine;
using Xunit;

namespace Halvane.Caddow.App.Tests;

public class NativeBuildTests
{
    // The game's own assemblies that ship beside the engine.
    private static readonly Assembly[] Shipped =
    [
            typeof(Program).Assembly,
            typeof(GameManager).Assembly,
            typeof(Halvane.Services.DesktopServices).Assembly,
            typeof(Halvane.Skeleton.SkeletonAnimator).Assembly,
            typeof(Halvane.Tweening.TweenRunner).Assembly,
            typeof(Halvane.Engine.Raylib.DesktopHost).Assembly,
    ];

    // The natively compiled executable cannot read an assembly's references, so the component type table finds
    // content's types only in marked assemblies: one that is not marked loses its components there, unseen in
    // the normal build.
    [Fact]
    public void Every_shipped_assembly_with_component_types_is_marked_for_the_type_table()
    {
        var engine = typeof(Component).Assembly;
        var unmarked = Shipped
            .Where(a => a != engine && a.GetTypes().Any(t => typeof(Component).IsAssignableFrom(t)))
            .Where(a => !a.IsDefined(typeof(ComponentAssemblyAttribute), inherit: false))
            .Select(a => a.GetName().Name)
            .ToList();

        Assert.Empty(unmarked);
        Assert.True(ComponentTypes.TryFind("SkeletonAnimator", out _, out string error), error);
    }

    // Natively the component table looks only at the assemblies the build keeps whole (CaddowContentAssemblies in
    // Caddow.csproj, handed to it as a runtime setting): a marked assembly missing there has no components natively.
    [Fact]
    public void The_native_build_keeps_and_lists_every_marked_assembly_and_the_engine()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Caddow.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        Assert.NotNull(dir);
        var project = System.Xml.Linq.XDocument.Load(Path.Combine(dir, "src", "Caddow", "Caddow.csproj"));
        string? listed = project.Descendants("CaddowContentAssemblies").SingleOrDefault()?.Value;
        Assert.NotNull(listed);
        var names = listed.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
        Assert.Contains(ComponentTypes.AssembliesSetting, project.Descendants("RuntimeHostConfigurationOption").Select(o => (string?)o.Attribute("Include")));

        var needed = Shipped
            .Where(a => a.IsDefined(typeof(ComponentAssemblyAttribute), inherit: false))
            .Append(typeof(Component).Assembly)
            .Select(a => a.GetName().Name!);
        Assert.Subset(names, needed.ToHashSet());
    }
}
