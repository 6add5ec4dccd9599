using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests.Content;

/// <summary>What a player does in a shipped level, through the real pointer path: wait for a screen, pick an option.</summary>
internal static class LevelPlay
{
    /// <summary>Clicks the option whose clip has the given type (and name, when given); the buttons are
    /// named after their clips first so the click can address one by path.</summary>
    public static void Choose(TestHost host, Caddow.Menu menu, ClipType type, string? clipName = null)
    {
        ItemChooseButton? pick = null;
        foreach (var button in menu.selectStagePopup!.lstItemChoose)
        {
            var clip = button.chooseItem!.clipControl!;
            button.SceneObject.Name = "Option_" + clip.SceneObject.Name;
            if (clip.clipType == type && (clipName is null || clip.SceneObject.Name == clipName))
            {
                pick = button;
            }
        }
        Assert.NotNull(pick);
        host.Step();
        host.Click("Canvas/ChooseStagePopup/" + pick.SceneObject.Name);
        host.Step();
        Assert.True(menu.selectStagePopup.isClick, "the option was not chosen");
    }

    /// <summary>Advances game time in 0.1 s steps until the condition holds; fails the test after the given seconds.</summary>
    public static void WaitFor(TestHost host, Func<bool> condition, float seconds, string what)
    {
        for (float t = 0; t < seconds; t += 0.1f)
        {
            if (condition())
            {
                return;
            }
            host.Advance(0.1f);
        }
        Assert.Fail($"no {what} after {seconds} s");
    }
}
