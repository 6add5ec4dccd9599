namespace Halvane.Engine.Tests.Core;

/// <summary>Records its phases, a routine step and a delayed call, to show where each falls in a frame.</summary>
public sealed class OrderProbe : LifecycleProbe
{
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Updates == 1)
        {
            Invoke(() => (Journal ?? Ambient)!.Add("invoke"), 0f);
            StartRoutine(Steps());
        }
    }

    private IEnumerator<Wait> Steps()
    {
        (Journal ?? Ambient)!.Add("routine first part");
        yield return Wait.NextFrame;
        (Journal ?? Ambient)!.Add("routine resumed");
    }
}
