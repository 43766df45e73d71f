/*
 * Builds a plate with sprites in six different positions relative to its flash controller, then
 * steps the world and reads the tint that reached them. The animator plays the Pulse graph, whose
 * track writes the controller's flash amount, and the controller passes amount and colour on to
 * the sprites it covers. One test drives the amount through the animator, the other sets it
 * directly.
 */
using Garnish.Client.Plating;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.World2D;

namespace Garnish.Client.Tests.Plating;

/// <summary>The highlight tint an object's animation drives through its flash controller onto the sprites below it.</summary>
public sealed class HitFlashTests
{
    // A flash that rises from 0 to 0.8 in half a second and holds.
    private const string Pulse = """
        {
          "entry": "Idle",
          "parameters": { "isFlashing": "bool" },
          "states": {
            "Idle": { "tracks": [] },
            "Rise": { "tracks": [ { "property": "flash", "from": 0, "to": 0.8, "duration": 0.5 } ] }
          },
          "transitions": [
            { "from": "Idle", "to": "Rise", "when": { "isFlashing": true } }
          ]
        }
        """;

    private static readonly Color32 Gold = Color32.FromHex("#FFC83D");

    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so the world and the
    /// controller's switches start fresh each time.
    /// </summary>
    private readonly World _world = new();
    private readonly HitFlashShaderController _flash;
    private readonly Animator _animator;
    private readonly SpriteRenderer _own, _child, _hidden, _excepted, _nested, _elsewhere;

    public HitFlashTests()
    {
        using var _ = _world.MakeCurrent();
        var plate = new GameObject("Plate");
        _own = plate.AddComponent<SpriteRenderer>();
        _child = Sprite("Rim", plate);
        // This sprite hangs below the rim and is switched off, so it shows that the tint goes
        // deeper than direct children and reaches inactive objects.
        _hidden = Sprite("Garnish", _child.GameObject);
        _hidden.GameObject.SetActive(false);
        _excepted = Sprite("Shadow", plate);
        // A pin on the plate flashes on its own: its sprite is its controller's, not the plate's.
        _nested = Sprite("Pin", plate);
        _nested.GameObject.AddComponent<HitFlashShaderController>();
        _elsewhere = Sprite("Label", new GameObject("Table"));

        _flash = plate.AddComponent<HitFlashShaderController>();
        _flash.flashColor = Gold;
        _flash.rendererExceptions.Add(_excepted);
        // The label is not below the plate, so it tells whether the whitelist is on: 0.8 with it,
        // 0 without.
        _flash.tintableRenderers.Add(_elsewhere);
        _animator = plate.AddComponent<Animator>();
        _animator.Controller = AnimatorController.Parse(Pulse, "pulse");
    }

    private static SpriteRenderer Sprite(string name, GameObject parent)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform);
        return child.AddComponent<SpriteRenderer>();
    }

    private void Run(float seconds)
    {
        // Small steps let the animation advance as it would in play; 0.6 seconds is about 12
        // steps, enough to pass the end of the 0.5-second rise.
        for (var t = 0f; t < seconds; t += 0.05f)
            _world.Update(0.05f);
    }

    /// <summary>
    /// The amounts stand in the same order as the renderers array in the test, which matches them
    /// by index.
    /// </summary>
    public static TheoryData<bool, float[]> Whitelists => new()
    {
        // own, child, hidden child, exception, nested pin, whitelisted sprite elsewhere
        { false, [0.8f, 0.8f, 0.8f, 0, 0, 0] },
        { true, [0.8f, 0.8f, 0.8f, 0, 0, 0.8f] },
    };

    [Theory]
    [MemberData(nameof(Whitelists))]
    public void The_animation_drives_the_tint_of_the_sprites_below_the_controller(bool whitelist, float[] expected)
    {
        _flash.enableRendererWhitelist = whitelist;
        Run(0.2f);
        Assert.All(new[] { _own, _child, _hidden }, r => Assert.Equal(0, r.FlashAmount));

        _animator.SetBool("isFlashing", true);
        Run(0.6f);

        var renderers = new[] { _own, _child, _hidden, _excepted, _nested, _elsewhere };
        // Rounding to two decimals hides the float error left by the animation, so 0.8 can be
        // compared exactly.
        Assert.Equal(expected, renderers.Select(r => MathF.Round(r.FlashAmount, 2)));
        Assert.All(renderers.Where((_, i) => expected[i] > 0), r => Assert.Equal(Gold, r.FlashColor));
        // An excepted sprite keeps its own colour too; the controller's gold is not written to it
        // even at amount 0.
        Assert.Equal(Color32.White, _excepted.FlashColor);
    }

    [Fact]
    public void An_amount_set_past_full_is_written_as_full()
    {
        // The Idle state has no flash track, so the value set here is not driven by the animation,
        // and 2 must arrive at the sprite as 1.
        _flash.flashAmount = 2;
        Run(0.1f);

        Assert.Equal(1, _child.FlashAmount);
    }
}
