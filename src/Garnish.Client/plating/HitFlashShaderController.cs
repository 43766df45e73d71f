using System.Collections;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Routines;
using Garnish.Engine.World2D;

namespace Garnish.Client.Plating;

/// <summary>
/// Passes one highlight tint on to the sprites of an object and everything below it. Nothing in code sets the
/// amount: the object's animation drives it (a "flash" track reaches this as it reaches the object's own
/// sprite), and after every frame's updates each sprite is given the amount and colour.
/// </summary>
public sealed class HitFlashShaderController : Component, IHasFlash
{
    /// <summary>How far the sprites blend towards <see cref="flashColor"/>; clamped to 0..1 when written.</summary>
    public float flashAmount;

    public Color32 flashColor = Color32.White;

    /// <summary>Also tint <see cref="tintableRenderers"/>, which need not lie below this object.</summary>
    public bool enableRendererWhitelist;

    public List<SpriteRenderer> tintableRenderers = new();

    /// <summary>Sprites below this object that keep their own look.</summary>
    public List<SpriteRenderer> rendererExceptions = new();

    public List<SpriteRenderer> childRenderers = new();
    public bool hasBuiltList;

    /// <inheritdoc />
    public float FlashAmount { get => flashAmount; set => flashAmount = value; }

    /// <inheritdoc />
    public Color32 FlashColor { get => flashColor; set => flashColor = value; }

    protected override void Start() => BuildList();

    protected override void OnEnable() => StartRoutine(WriteAfterUpdates());

    /// <summary>
    /// Collects the sprites below this object, inactive ones too, except the listed exceptions and those under
    /// another controller further down, which tints its own.
    /// </summary>
    public void BuildList()
    {
        childRenderers.Clear();
        foreach (var renderer in GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            if (!rendererExceptions.Contains(renderer) && OwnerOf(renderer) == this)
                childRenderers.Add(renderer);
        hasBuiltList = true;
    }

    private HitFlashShaderController? OwnerOf(SpriteRenderer renderer)
    {
        for (var t = renderer.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<HitFlashShaderController>() is { } owner)
                return owner;
        return null;
    }

    private IEnumerator WriteAfterUpdates()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            Apply();
        }
    }

    /// <summary>Writes the amount and colour to every sprite this controller tints.</summary>
    public void Apply()
    {
        if (!hasBuiltList)
            BuildList();
        var amount = Math.Clamp(flashAmount, 0, 1);
        if (enableRendererWhitelist)
            Write(tintableRenderers, amount);
        Write(childRenderers, amount);
    }

    private void Write(List<SpriteRenderer> renderers, float amount)
    {
        foreach (var renderer in renderers)
        {
            if (renderer.IsDestroyed)
                continue;
            renderer.FlashAmount = amount;
            renderer.FlashColor = flashColor;
        }
    }
}
