using Halvane.Engine;
using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests;

public sealed class RoutineHelperTests : IDisposable
{
    private readonly TestHost host = TestHost.Create();
    private readonly SceneObject hostObject;
    private readonly Image image;
    private readonly CanvasGroup group;

    public RoutineHelperTests()
    {
        hostObject = new SceneObject("Panel", rect: true);
        image = hostObject.AddComponent<Image>();
        group = hostObject.AddComponent<CanvasGroup>();
        host.World.AddRoot(hostObject);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ImageFadeInStartsFromZeroAndEndsAtTheTarget()
    {
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        int done = 0;
        image.StartRoutine(TaskUtil.FadeIn(image, 0.8f, 0.5f, () => done++));
        Assert.Equal(0f, image.Color.A); // the first step runs at once, from alpha 0 whatever it was
        Assert.Equal(0.2f, image.Color.R);

        host.Advance(0.25f);
        Assert.InRange(image.Color.A, 0.3f, 0.5f);
        Assert.Equal(0, done);

        host.Advance(0.3f);
        Assert.Equal(0.8f, image.Color.A);
        Assert.Equal((0.2f, 0.4f, 0.6f), (image.Color.R, image.Color.G, image.Color.B));
        Assert.Equal(1, done);
    }

    [Fact]
    public void FadeInOfZeroTimeCompletesInItsFirstStep()
    {
        int done = 0;
        group.StartRoutine(TaskUtil.FadeIn(group, 0.7f, 0f, () => done++));
        Assert.Equal(0.7f, group.Alpha);
        Assert.Equal(1, done);
    }

    [Fact]
    public void FadeOutNeverWritesZeroAndCompletesAfterItsTime()
    {
        image.Color = Color.White.WithAlpha(0.9f);
        int done = 0;
        image.StartRoutine(TaskUtil.FadeOut(image, 0.5f, () => done++));
        Assert.Equal(0.9f, image.Color.A);

        host.Advance(0.6f);
        Assert.Equal(1, done);
        Assert.InRange(image.Color.A, 0.0001f, 0.1f);
    }

    [Fact]
    public void GroupFadeOutOfZeroTimeWritesTheStartAlphaThenCompletesNextFrame()
    {
        group.Alpha = 0.6f;
        int done = 0;
        group.StartRoutine(TaskUtil.FadeOut(group, 0f, () => done++));
        Assert.Equal(0.6f, group.Alpha);
        Assert.Equal(0, done);
        host.Step();
        Assert.Equal(1, done);
        Assert.Equal(0.6f, group.Alpha);
    }

    [Fact]
    public void DeactivatingTheHostStopsAFadeWhereItIs()
    {
        int done = 0;
        group.StartRoutine(TaskUtil.FadeIn(group, 1f, 1f, () => done++));
        host.Advance(0.3f);
        float reached = group.Alpha;
        hostObject.SetActive(false);
        host.Advance(1.5f);
        hostObject.SetActive(true);
        host.Advance(1.5f);
        Assert.Equal(reached, group.Alpha);
        Assert.Equal(0, done);
    }

    [Fact]
    public void ScheduledActionRunsLaterAndDiesWithItsHost()
    {
        int zero = 0;
        TaskUtil.Schedule(image, () => zero++, 0f);
        Assert.Equal(0, zero); // never inside the call
        host.Step();
        Assert.Equal(1, zero);

        int next = 0;
        TaskUtil.RunInNextFrame(image, () => next++);
        Assert.Equal(0, next);
        host.Step();
        Assert.Equal(1, next);

        int late = 0;
        TaskUtil.Schedule(image, () => late++, 0.5f);
        host.Advance(0.2f);
        hostObject.SetActive(false);
        host.Advance(1f);
        Assert.Equal(0, late);
    }

    [Fact]
    public void ShuffleAlwaysMakesOneCycle()
    {
        bool left = false, right = false;
        for (int round = 0; round < 200; round++)
        {
            for (int n = 2; n <= 7; n++)
            {
                var list = Enumerable.Range(0, n).ToList();
                Utils.Shuffle(list);
                // Follow the permutation from 0: a single cycle visits every entry before returning.
                int steps = 0, at = 0;
                do
                {
                    at = list[at];
                    steps++;
                }
                while (at != 0);
                Assert.Equal(n, steps);
                if (n == 3)
                {
                    left |= list.SequenceEqual(new[] { 1, 2, 0 });
                    right |= list.SequenceEqual(new[] { 2, 0, 1 });
                }
            }
        }
        Assert.True(left && right);

        var one = new List<string> { "A" };
        Utils.Shuffle(one);
        Assert.Equal(new[] { "A" }, one);
    }

    [Fact]
    public void NoNullsSkipsDestroyedObjects()
    {
        var gone = new SceneObject("Gone");
        host.World.AddRoot(gone);
        host.World.Destroy(gone);
        host.Step();
        Assert.Equal(new[] { hostObject }, Utils.NoNulls(new[] { hostObject, null, gone }));
    }

    [Fact]
    public void ScreenAspectIsRoundedToTwoDecimals()
    {
        Assert.Equal(0.56f, Utils.GetCurrentScreenAspect());
        Assert.Equal(30f, Utils.GetBannerOptionsGapY());
    }

    [Fact]
    public void MissingLevelIsNone()
    {
        Assert.Null(Utils.LoadLevelPrefab(9999));
        Assert.False(Utils.IsIOS145AndAbove());
    }

    [Fact]
    public void RewardedVideoNeedsTheNetwork()
    {
        host.World.App.NetworkReachable = false;
        Assert.False(Utils.RewardedAdsAvailable());
    }
}
