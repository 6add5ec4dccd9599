/*
 * Tests ListenerList, which holds authored calls, named by target and method, and plain code
 * listeners. Authored calls go in through AddCall and are resolved by Bind, which returns one
 * message for each call it cannot resolve; Invoke then runs what is there. The TestWorld supplies
 * objects to call and the log that records failures.
 */
using Xunit;

namespace Halvane.Engine.Tests.Core;

public sealed class ListenerListTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void Authored_calls_then_code_listeners_run_once_each_in_order()
    {
        var obj = t.Root("O");
        var counter = obj.AddComponent<Counter>();
        var order = new List<string>();
        var list = new ListenerList();
        list.AddCall(new ListenerCall(counter, nameof(Counter.Hit)));
        list.AddCall(new ListenerCall(counter, nameof(Counter.Add), 2)); // an int for a float parameter
        list.AddCall(new ListenerCall(counter, nameof(Counter.Say), "hi"));
        list.AddCall(new ListenerCall(counter, nameof(Counter.Step), 0.5f)); // a property setter
        // Hits is read when the listener runs, not when it is added, so "code 1" proves that the
        // authored calls came first.
        list.AddListener(() => order.Add("code " + counter.Hits));
        Assert.Empty(list.Bind());

        list.Invoke();
        Assert.Equal((1, 2f, "hi", 0.5f), (counter.Hits, counter.Total, counter.Last, counter.Step));
        Assert.Equal(["code 1"], order);
    }

    [Fact]
    public void Calls_can_target_the_object_itself()
    {
        var obj = t.Root("O");
        var list = new ListenerList();
        list.AddCall(new ListenerCall(obj, nameof(SceneObject.SetActive), false));
        Assert.Empty(list.Bind());
        list.Invoke();
        Assert.False(obj.ActiveSelf);
    }

    /// <summary>
    /// The empty error marks a call that must bind: 3.5 is accepted for Say's text parameter,
    /// whereas "many" cannot become the number Add needs.
    /// </summary>
    [Theory]
    [InlineData("Missing", false, null, "Counter has no public method 'Missing' without parameters")]
    [InlineData("Say", true, 3.5, "")]
    [InlineData("Add", true, "many", "Counter has no public method 'Add' taking one String")]
    [InlineData("Hit", true, 1, "Counter has no public method 'Hit' taking one Int32")]
    public void Bind_reports_calls_it_cannot_resolve(string method, bool withArgument, object? argument, string error)
    {
        var counter = t.Root("O").AddComponent<Counter>();
        var list = new ListenerList();
        // The flag keeps "no argument" apart from an argument that is null.
        var call = withArgument ? new ListenerCall(counter, method, argument) : new ListenerCall(counter, method);
        call.Source = "scene.yaml:12";
        list.AddCall(call);
        list.AddCall(new ListenerCall(counter, nameof(Counter.Hit)));
        var errors = list.Bind();
        if (error.Length == 0)
        {
            Assert.Empty(errors);
            return;
        }
        // Calls are numbered from 1, so the first one added, with Source set, reads
        // "scene.yaml:12: call 1 (Missing): ...".
        Assert.Equal($"scene.yaml:12: call 1 ({method}): {error}", Assert.Single(errors));
        list.Invoke();
        Assert.Equal(1, counter.Hits); // the good call still runs
    }

    [Fact]
    public void A_call_without_target_is_reported()
    {
        var list = new ListenerList();
        list.AddCall(new ListenerCall(null, "Hit"));
        Assert.Contains("no target", Assert.Single(list.Bind()));
    }

    [Fact]
    public void Listeners_may_change_the_list_while_it_runs()
    {
        var list = new ListenerList();
        var ran = new List<string>();
        // Declared before First, which captures it, and assigned before Invoke, by which time
        // First needs the real delegate to remove.
        Action? second = null;
        void First()
        {
            ran.Add("first");
            list.RemoveListener(second!);
            list.AddListener(() => ran.Add("added"));
            // Removal works because delegates compare by method and target, so a newly made First
            // equals the one added.
            list.RemoveListener(First);
        }
        second = () => ran.Add("second");
        list.AddListener(First);
        list.AddListener(second);
        list.Invoke();
        // A run keeps to the listeners it started with: "second" still runs though removed, and
        // "added" waits for the next Invoke.
        Assert.Equal(["first", "second"], ran);
        ran.Clear();
        list.Invoke();
        Assert.Equal(["added"], ran);
        list.RemoveAllListeners();
        Assert.Equal(0, list.ListenerCount);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_rest_run()
    {
        var list = new ListenerList();
        var ran = 0;
        // Added first, so the count below can only reach 1 if Invoke carries on after the
        // exception.
        list.AddListener(() => throw new InvalidOperationException("no"));
        list.AddListener(() => ran++);
        list.Invoke();
        Assert.Equal(1, ran);
        Assert.True(t.Log.Contains("listener failed"));
    }
}
