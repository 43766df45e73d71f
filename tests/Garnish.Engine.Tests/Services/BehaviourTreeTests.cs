/*
 * Runs small JSON scripts through BehaviourTree and checks node order, waits, events, stopping and
 * error reports. The constructor registers actions that record their calls and a condition that
 * reads a flag; a test that needs another action registers it before loading, since Load refuses
 * names the registry does not know. A test then calls Start, drives the tree with Tick and
 * compares the recorded calls. A refused script gives null and an error line in the static Log,
 * which tests share.
 */
using Garnish.Engine.Services.BehaviourTrees;
using Garnish.Engine.Services.Logging;

namespace Garnish.Engine.Tests.Services;

public class BehaviourTreeTests
{
    /// <summary>
    /// Texts of the actions in the order they ran, which is how the tests see the path taken
    /// through a tree.
    /// </summary>
    private readonly List<string> _calls = new();
    private readonly Dictionary<string, bool> _flags = new();
    private readonly BehaviourRegistry _registry = new();

    public BehaviourTreeTests()
    {
        _registry.RegisterAction("Say", args =>
        {
            _calls.Add(args.GetString("text"));
            return BehaviourStatus.Success;
        });
        _registry.RegisterAction("Fail", _ =>
        {
            _calls.Add("fail");
            return BehaviourStatus.Failure;
        });
        // A flag that was never set counts as false, so the condition fails.
        _registry.RegisterCondition("Flag", args => _flags.GetValueOrDefault(args.GetString("name")));
    }

    /// <summary>
    /// Turns a refusal into a failed test at once; tests that expect a refusal call
    /// BehaviourTree.Load themselves.
    /// </summary>
    private BehaviourTree Load(string json) =>
        BehaviourTree.Load("test", json, _registry) ?? throw new Xunit.Sdk.XunitException("script refused");

    /// <summary>
    /// The text goes into the JSON unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    private static string Say(string text) => "{\"kind\": \"action\", \"name\": \"Say\", \"args\": {\"text\": \"" + text + "\"}}";

    [Fact]
    public void A_sequence_runs_its_children_in_order_and_stops_at_a_failure()
    {
        // With three dollar signs only triple braces insert a value, so the single braces of the
        // JSON stay as they are.
        var tree = Load($$$"""{"kind": "sequence", "children": [{{{Say("a")}}}, {"kind": "action", "name": "Fail"}, {{{Say("never")}}}]}""");
        BehaviourStatus? finished = null;
        tree.Finished += s => finished = s;

        tree.Start();
        // Nothing in this script waits, so a single tick runs it to its end.
        tree.Tick(0.016f);

        Assert.Equal(["a", "fail"], _calls);
        Assert.Equal(BehaviourStatus.Failure, finished);
        Assert.False(tree.IsRunning);
    }

    [Theory]
    [InlineData(false, false, "fallback")]
    [InlineData(true, false, "first")]
    [InlineData(false, true, "second")]
    [InlineData(true, true, "first")]
    public void A_selector_takes_the_first_branch_that_succeeds(bool first, bool second, string expected)
    {
        _flags["first"] = first;
        _flags["second"] = second;
        var tree = Load($$$"""
            {"kind": "selector", "children": [
              {"kind": "sequence", "children": [{"kind": "condition", "name": "Flag", "args": {"name": "first"}}, {{{Say("first")}}}]},
              {"kind": "sequence", "children": [{"kind": "condition", "name": "Flag", "args": {"name": "second"}}, {{{Say("second")}}}]},
              {{{Say("fallback")}}}
            ]}
            """);

        tree.Start();
        tree.Tick(0.016f);

        // A single recorded call shows that later branches are not tried after a success: with
        // both flags set, neither "second" nor "fallback" appears.
        Assert.Equal([expected], _calls);
        Assert.Equal(BehaviourStatus.Success, tree.LastResult);
    }

    [Fact]
    public void Wait_seconds_counts_frame_time_from_the_tick_after_it_starts()
    {
        var tree = Load($$$"""{"kind": "sequence", "children": [{"kind": "waitSeconds", "seconds": 1}, {{{Say("done")}}}]}""");
        tree.Start();

        // This tick starts the wait, so its 5 seconds do not count towards it. Four ticks of 0.25
        // then make up the full second, giving 5 ticks in all. The cap of 100 keeps a wait that
        // never ends from hanging the test.
        tree.Tick(5f);
        var ticks = 1;
        while (tree.IsRunning && ticks < 100)
        {
            tree.Tick(0.25f);
            ticks++;
        }

        Assert.Equal(["done"], _calls);
        Assert.Equal(5, ticks);
    }

    [Fact]
    public void Wait_event_goes_on_when_the_event_is_posted_and_ignores_others()
    {
        var tree = Load($$$"""{"kind": "sequence", "children": [{"kind": "waitEvent", "event": "Tutorial_Shop"}, {{{Say("shop")}}}]}""");
        tree.Start();

        tree.Tick(0.016f);
        tree.PostEvent("Tutorial_Judging1");
        tree.Tick(0.016f);
        Assert.Empty(_calls);

        tree.PostEvent("Tutorial_Shop");
        // Posting runs no node by itself; the tree moves on in the next tick.
        Assert.Empty(_calls);
        tree.Tick(0.016f);
        Assert.Equal(["shop"], _calls);
    }

    [Fact]
    public void An_event_posted_right_after_start_reaches_the_first_wait()
    {
        var tree = Load($$$"""{"kind": "sequence", "children": [{{{Say("intro")}}}, {"kind": "waitEvent", "event": "go"}, {{{Say("went")}}}]}""");

        tree.Start();
        // The event is held until the tick, which runs the intro, reaches the wait and finds the
        // event there.
        tree.PostEvent("go");
        tree.Tick(0.016f);

        Assert.Equal(["intro", "went"], _calls);
    }

    [Fact]
    public void An_event_no_node_waited_for_is_dropped_after_the_tick()
    {
        var tree = Load($$$"""{"kind": "sequence", "children": [{"kind": "waitSeconds", "seconds": 0.5}, {"kind": "waitEvent", "event": "go"}, {{{Say("went")}}}]}""");
        tree.Start();
        tree.Tick(0.016f);

        // The event arrives while the tree is still in the timed wait. The next tick brings that
        // wait to 0.1 of 0.5 seconds and drops the event; the tick of 1 second ends it, and the
        // event wait then finds nothing and keeps running.
        tree.PostEvent("go");
        tree.Tick(0.1f);
        tree.Tick(1f);
        tree.Tick(0.016f);

        Assert.Empty(_calls);
        Assert.True(tree.IsRunning);
    }

    [Fact]
    public void A_running_action_is_ticked_until_it_finishes()
    {
        var remaining = 3;
        // The counter goes 3, 2, 1, 0 over three ticks: Running twice, then Success. The sequence
        // goes on to "after" within that third tick.
        _registry.RegisterAction("Count", _ => --remaining > 0 ? BehaviourStatus.Running : BehaviourStatus.Success);
        var tree = Load($$$"""{"kind": "sequence", "children": [{"kind": "action", "name": "Count"}, {{{Say("after")}}}]}""");
        tree.Start();

        tree.Tick(0.016f);
        tree.Tick(0.016f);
        Assert.Empty(_calls);
        tree.Tick(0.016f);

        Assert.Equal(["after"], _calls);
    }

    [Fact]
    public void A_stopped_tree_does_nothing_and_a_restart_begins_at_the_first_node()
    {
        var tree = Load($$$"""{"kind": "sequence", "children": [{{{Say("one")}}}, {"kind": "waitEvent", "event": "next"}, {{{Say("two")}}}]}""");
        tree.Start();
        tree.Tick(0.016f);

        tree.Stop();
        // An event posted to a stopped tree must have no effect, neither now nor after the restart
        // below.
        tree.PostEvent("next");
        tree.Tick(0.016f);
        Assert.Equal(["one"], _calls);
        Assert.False(tree.IsRunning);
        Assert.Null(tree.LastResult);

        tree.Start();
        tree.Tick(0.016f);
        tree.PostEvent("next");
        tree.Tick(0.016f);
        // The second "one" shows that the restart did not resume at the wait where the tree was
        // stopped.
        Assert.Equal(["one", "one", "two"], _calls);
    }

    [Fact]
    public void An_action_that_stops_the_tree_ends_the_run_without_a_result()
    {
        // Declared before the action because the action captures it; it is assigned by the time
        // the tick runs the action.
        BehaviourTree? tree = null;
        _registry.RegisterAction("End", _ =>
        {
            tree!.Stop();
            return BehaviourStatus.Success;
        });
        tree = Load("""{"kind": "action", "name": "End"}""");
        var finished = 0;
        tree.Finished += _ => finished++;

        tree.Start();
        tree.Tick(0.016f);

        // The action returns Success after stopping the tree, but the stop wins: that status is
        // not reported through Finished.
        Assert.False(tree.IsRunning);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_throwing_action_fails_its_node_with_an_error_line()
    {
        // The odd message text keeps the log search below from matching a line written by another
        // test.
        _registry.RegisterAction("Throw", _ => throw new InvalidOperationException("boom-7f3"));
        var tree = Load($$$"""{"kind": "selector", "children": [{"kind": "action", "name": "Throw"}, {{{Say("recovered")}}}]}""");

        tree.Start();
        tree.Tick(0.016f);

        // The exception does not escape from Tick; it counts as a failure, so the selector tries
        // its next child.
        Assert.Equal(["recovered"], _calls);
        Assert.True(Log.Contains(LogLevel.Error, "action 'Throw' at root.children[0] threw InvalidOperationException: boom-7f3"));
    }

    /// <summary>
    /// Each row pairs a bad script with the text its error must contain. Paths count children from
    /// zero, so root.children[0].children[0] is the first child of the first child.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "parallel", "children": []}""", "unknown node kind 'parallel' at root")]
    [InlineData("""{"kind": "sequence", "children": [{"kind": "action", "name": "Dance"}]}""", "unknown action 'Dance' at root.children[0]")]
    [InlineData("""{"kind": "selector", "children": [{"kind": "sequence", "children": [{"kind": "condition", "name": "IsHungry"}]}]}""", "unknown condition 'IsHungry' at root.children[0].children[0]")]
    [InlineData("""{"kind": "sequence", "chidren": []}""", "unknown field 'chidren' at root")]
    [InlineData("""{"kind": "waitSeconds", "seconds": -1}""", "root needs \"seconds\"")]
    [InlineData("""{"kind": "waitEvent"}""", "root needs \"event\"")]
    [InlineData("""{"children": []}""", "root has no \"kind\"")]
    [InlineData("""[1]""", "root is not an object")]
    public void Scripts_with_unknown_or_malformed_nodes_are_refused_naming_the_problem(string json, string problem)
    {
        // A unique name picks out this test's line in the shared log, and Assert.Single also
        // requires that there is exactly one.
        var name = $"refused-{Guid.NewGuid():N}";

        Assert.Null(BehaviourTree.Load(name, json, _registry));

        var line = Assert.Single(Log.Lines, l => l.Message.Contains(name));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(problem, line.Message);
    }

    [Fact]
    public void Every_problem_of_a_script_is_named_at_once()
    {
        var name = $"many-{Guid.NewGuid():N}";

        Assert.Null(BehaviourTree.Load(name, """{"kind": "sequence", "children": [{"kind": "jump"}, {"kind": "action", "name": "Fly"}]}""", _registry));

        // Both problems must stand in the same line, so loading cannot stop at the first bad node.
        var line = Assert.Single(Log.Lines, l => l.Message.Contains(name));
        Assert.Contains("unknown node kind 'jump' at root.children[0]", line.Message);
        Assert.Contains("unknown action 'Fly' at root.children[1]", line.Message);
    }

    [Fact]
    public void Malformed_json_is_refused_with_its_position()
    {
        var name = $"broken-{Guid.NewGuid():N}";

        Assert.Null(BehaviourTree.Load(name, "{\n  \"kind\": \"sequence\",\n  \"children\": [,]\n}", _registry));

        Assert.True(Log.Contains(LogLevel.Error, $"Behaviour script '{name}' refused: malformed JSON at line 3"));
    }

    [Fact]
    public void Arguments_keep_numbers_and_truth_values_readable()
    {
        BehaviourArguments? seen = null;
        _registry.RegisterAction("Look", args =>
        {
            seen = args;
            return BehaviourStatus.Success;
        });
        var tree = Load("""{"kind": "action", "name": "Look", "args": {"index": 2, "delay": 0.5, "skip": true, "target": "Hand"}}""");
        tree.Start();
        // A tick of zero length still runs the action.
        tree.Tick(0);

        Assert.NotNull(seen);
        Assert.Equal(2, seen.GetInt("index"));
        Assert.Equal(0.5f, seen.GetFloat("delay"));
        Assert.True(seen.GetBool("skip"));
        Assert.Equal("Hand", seen.GetString("target"));
        // "Hand" is not a number, so the default passed by the caller comes back instead of an
        // exception.
        Assert.Equal(-1, seen.GetInt("target", -1));
    }
}
