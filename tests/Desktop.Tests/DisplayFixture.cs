using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>Shares one display among the real-window tests and stops a private one when they are done.</summary>
public sealed class DisplayFixture : IDisposable
{
    public void Dispose() => DisplayServer.Stop();
}

/// <summary>The real-window tests: one at a time, on one display.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Display";
}
