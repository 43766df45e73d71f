/*
 * Runs an animator described in JSON against a real world stepped in fixed 0.1 s frames, and
 * checks which state it is in, what its tracks write to the panel and when its end events fire.
 * The constructor builds a root with a child named Panel, gives the root the parsed controller and
 * hooks three events that write a name and frame number into a shared list. Tests then set
 * triggers or bools, call Run and read the state, the sprite and that list. Two further tests feed
 * the parser bad JSON and load the same controller through a template.
 */
using System.Numerics;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.Templates;
using Garnish.Engine.World2D;

namespace Garnish.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// A clip is as long as its last track. Open lasts 0.4 s, since its scale track ends there and
    /// its fade ends at 0.1 + 0.2 = 0.3 s. Close lasts 0.2 s, where both the shrinking and the
    /// delayed switch-off end. The frame numbers expected in the tests follow from these lengths,
    /// so changing a duration or delay here shifts them.
    /// </summary>
    private const string Popup = """
    {
      "parameters": { "Open": "trigger", "Close": "trigger", "isFlashing": "bool" },
      "entry": "Idle",
      "states": {
        "Idle": { "tracks": [] },
        "Open": { "endEvent": "OnOpenFinished", "tracks": [
          { "path": "Panel", "property": "scale", "from": 0, "to": [1, 1], "duration": 0.4, "ease": "OutBack" },
          { "path": "Panel", "property": "alpha", "from": 0, "to": 1, "duration": 0.2, "delay": 0.1 } ] },
        "Close": { "endEvent": "OnCloseFinished", "tracks": [
          { "path": "Panel", "property": "scale", "to": 0, "duration": 0.2 },
          { "path": "Panel", "property": "active", "to": false, "delay": 0.2 } ] },
        "Flash": { "loop": true, "endEvent": "Flashed", "tracks": [
          { "path": "Panel", "property": "colour", "from": "#FFFFFF", "to": "#FF0000", "duration": 0.2 } ] }
      },
      "transitions": [
        { "from": "Idle", "to": "Open", "trigger": "Open" },
        { "from": "Open", "to": "Close", "trigger": "Close" },
        { "from": "Any", "to": "Flash", "when": { "isFlashing": true } },
        { "from": "Flash", "to": "Idle", "when": { "isFlashing": false } },
        { "from": "Close", "to": "Idle", "afterEnd": true }
      ]
    }
    """;

    /// <summary>
    /// Field initialisers run before the constructor body, so this world exists before the game
    /// objects, which are created without naming a world.
    /// </summary>
    private readonly World _world = new();
    private readonly GameObject _panel;
    private readonly SpriteRenderer _sprite;
    private readonly Animator _animator;
    private readonly List<string> _events = new();

    public AnimatorTests()
    {
        var root = new GameObject("Popup");
        _panel = new GameObject("Panel");
        _panel.Transform.SetParent(root.Transform);
        _sprite = _panel.AddComponent<SpriteRenderer>();
        _animator = root.AddComponent<Animator>();
        _animator.Controller = AnimatorController.Parse(Popup, "popup");
        // The frame number is read when the event fires, so an entry such as "OnOpenFinished@6"
        // pins the event to the exact frame as well as to its order.
        foreach (var name in new[] { "OnOpenFinished", "OnCloseFinished", "Flashed" })
            _animator.On(name, () => _events.Add($"{name}@{_world.Time.FrameCount}"));
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) _world.Update(0.1f);
    }

    [Fact]
    public void A_trigger_plays_its_state_and_the_end_event_fires_once_at_the_clip_end()
    {
        Run(1);
        Assert.Equal("Idle", _animator.CurrentState);
        // Frame 1 has passed in Idle. Frame 2 takes the trigger and enters Open at clip time 0,
        // and frames 3 to 6 add 0.1 s each, so the 0.4 s clip ends in frame 6.
        _animator.SetTrigger("Open");
        Run(1);
        Assert.Equal("Open", _animator.CurrentState);
        Assert.Equal(0, _sprite.Alpha);          // the fade waits for its delay but shows its "from" value
        Run(3);
        Assert.Empty(_events);
        Run(1);
        Assert.Equal(["OnOpenFinished@6"], _events);
        Assert.Equal(Vector2.One, _panel.Transform.LocalScale);
        Assert.Equal(1, _sprite.Alpha);
        // Five more frames in the finished state would show a repeated event. Open has no afterEnd
        // transition, so the animator stays there and reports itself finished.
        Run(5);
        Assert.Single(_events);
        Assert.True(_animator.IsStateFinished);
    }

    [Fact]
    public void A_trigger_without_a_transition_from_the_current_state_waits_until_one_applies()
    {
        _animator.SetTrigger("Close");           // nothing closes from Idle
        Run(2);
        Assert.Equal("Idle", _animator.CurrentState);
        _animator.SetTrigger("Open");
        Run(1);
        Assert.Equal("Open", _animator.CurrentState);
        Run(1);                                  // the waiting Close trigger now applies
        Assert.Equal("Close", _animator.CurrentState);
        Run(5);
        Assert.Equal("Idle", _animator.CurrentState);      // after the close clip ended
        Assert.False(_panel.ActiveSelf);
        Assert.Equal(["OnCloseFinished@6"], _events);
    }

    [Fact]
    public void A_bool_switches_states_both_ways_and_a_looping_clip_raises_its_event_each_loop()
    {
        _animator.SetBool("isFlashing", true);
        Run(1);
        Assert.Equal("Flash", _animator.CurrentState);
        // White is the track's "from" value, which shows that the first frame of the state applies
        // the clip at time 0.
        Assert.Equal(new Garnish.Engine.Platform.Color32(255, 255, 255), _sprite.Tint);
        // The clip starts in frame 1, so its 0.2 s loops end in frames 3 and 5. The bool stays
        // true throughout, and if the transition from Any entered Flash again each frame, no loop
        // would reach its end.
        Run(5);                                  // 0.5 s of a 0.2 s loop: two loop ends
        Assert.Equal(["Flashed@3", "Flashed@5"], _events);
        Assert.Equal("Flash", _animator.CurrentState);    // a bool from Any does not restart the state
        _animator.SetBool("isFlashing", false);
        Run(1);
        Assert.Equal("Idle", _animator.CurrentState);
    }

    [Fact]
    public void Re_enabling_starts_again_from_the_entry_state()
    {
        _animator.SetTrigger("Open");
        Run(2);
        _animator.Enabled = false;
        // No frame runs between enabling and the check, so the return to Idle has to happen in the
        // enabling itself and not in the next update.
        _animator.Enabled = true;
        Assert.Equal("Idle", _animator.CurrentState);
    }

    /// <summary>
    /// Each row pairs a faulty controller with a fragment of the message it must cause. Unknown
    /// property and ease values are quoted as raw JSON, quotation marks included, hence the doubled
    /// quoting. A single number is refused for a position, although the popup above uses one for a
    /// scale.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": { "A": {} }, "entry": "B" }""", "entry state 'B'")]
    [InlineData("""{ "states": { "A": {} }, "transitions": [ { "from": "A", "to": "C", "afterEnd": true } ] }""", "unknown state 'C'")]
    [InlineData("""{ "states": { "A": {} }, "transitions": [ { "from": "A", "to": "A", "trigger": "Go" } ] }""", "'Go', which is not a trigger")]
    [InlineData("""{ "states": { "A": {} }, "transitions": [ { "from": "A", "to": "A" } ] }""", "no condition")]
    [InlineData("""{ "states": { "A": { "tracks": [ { "property": "wobble", "to": 1 } ] } } }""", "property '\"wobble\"'")]
    [InlineData("""{ "states": { "A": { "tracks": [ { "property": "position", "to": 1 } ] } } }""", "does not suit a Position track")]
    [InlineData("""{ "states": { "A": { "tracks": [ { "property": "alpha", "to": 1, "ease": "Wobbly" } ] } } }""", "ease '\"Wobbly\"'")]
    [InlineData("""{ "states": { "A": { "tracks": [ { "property": "colour", "to": "#12" } ] } } }""", "#RRGGBB")]
    [InlineData("""{ "states": {} }""", "at least one state")]
    [InlineData("""{ "states": { "A": {} }, }""", "malformed JSON at line 1")]
    public void Bad_animators_are_refused_with_what_is_wrong(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => AnimatorController.Parse(json, "card"));
        // The second argument of Parse has to turn up in the message, so that a reader can tell
        // which animator is at fault.
        Assert.Contains("Animator 'card'", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Templates_carry_an_animator_inline()
    {
        // The template names its components by type, so both modules are registered before the
        // instantiator has to look up "Animator" and "SpriteRenderer".
        var registry = new ComponentRegistry();
        AnimationModule.Register(registry);
        World2DModule.Register(registry);
        // With two dollar signs, single braces are plain JSON text and only the doubled ones
        // insert a value, so the controller lands in the template as a nested object and not as a
        // quoted string.
        var template = Template.Parse($$"""
            { "name": "Card", "components": [ { "type": "Animator", "controller": {{Popup}} } ],
              "children": [ { "name": "Panel", "components": [ { "type": "SpriteRenderer" } ] } ] }
            """, "card");

        var card = new TemplateInstantiator(registry).Instantiate(template);
        var animator = card.GetComponent<Animator>()!;
        animator.SetTrigger("Open");
        // One frame enters Open and four more play its 0.4 s, so six frames leave one to spare.
        // The popup from the constructor lives in the same world but gets no trigger.
        Run(6);

        Assert.Equal("Open", animator.CurrentState);
        Assert.Equal(Vector2.One, card.Transform.Find("Panel")!.LocalScale);
    }
}
