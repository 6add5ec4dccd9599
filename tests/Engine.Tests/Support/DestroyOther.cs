namespace Halvane.Engine.Tests.Core;

/// <summary>Destroys another object from its own OnDestroy.</summary>
public sealed class DestroyOther : Behaviour
{
    public SceneObject? Other;

    protected override void OnDestroy()
    {
        if (Other != null)
        {
            World.Current!.Destroy(Other);
        }
    }
}
