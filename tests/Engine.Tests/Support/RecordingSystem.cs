namespace Halvane.Engine.Tests.Core;

/// <summary>A frame system that writes its name to a journal.</summary>
public sealed class RecordingSystem(Journal journal, string name) : IFrameSystem
{
    public void Run(World world) => journal.Add(name);
}
