/*
 * Moves the plating table by writing its own Transform.Position, driven by the callback lists of
 * the shared plating state, which OnEnable joins and OnDisable leaves. The step and deconstruct
 * handlers choose m_offset before anything moves, because RepositionPlatingObjects reads it at the
 * moment it runs. Steps before Frame show the empty pins again and follow the selected pin; from
 * Frame on the central slot is centred and empty pictures are switched off. Deconstruct keeps the
 * table position and the objects it touched in fields, and Reconstruct works from those fields, so
 * the two have to run as a pair.
 */
using System.Numerics;
using Garnish.Client.Submission;
using Garnish.Engine.Objects;
using Garnish.Engine.World2D;

namespace Garnish.Client.Plating;

/// <summary>
/// The table mover: it slides the whole table so that the slot or pin being worked on sits at a fixed spot of
/// the view, spreads a plate's foods apart in the deconstructed view, centres the table for framing and hides
/// the empty pins before the photograph.
/// </summary>
public sealed class PinObjectsController : Component
{
    /// <summary>The plating camera's object name, which the mover resets.</summary>
    public const string CameraName = "PlatingCamera";

    /// <summary>Where the table stands when its first frame starts, and goes back to.</summary>
    public Vector2 m_defaultPos;

    public CameraHandler? cam;
    /// <summary>
    /// The spot in use, overwritten with one of the three offsets below whenever the step or the
    /// view changes; to tune a spot, change its own field.
    /// </summary>
    public Vector2 m_offset = new(-10, 2);
    public Vector2 m_foodOffset = new(-10, 2);
    public Vector2 m_framingOffset = new(-10, 2);
    public Vector2 m_deconOffset = new(-10, -5);
    public PlatingState playState = PlatingState.None;
    /// <summary>
    /// Filled by HideEmptyPins with full and empty pins alike, and emptied by UnhideEmptyPins.
    /// </summary>
    public readonly List<GameObject> pinObjects = new();
    /// <summary>
    /// Table position saved by Deconstruct for Reconstruct to put back.
    /// </summary>
    public Vector2 storedPos;

    /// <summary>Vertical spacing of the food pins in the deconstructed view.</summary>
    public float m_deconstructDistance = 3;

    /// <summary>
    /// These two lists and decoPin are what Deconstruct found; Reconstruct walks them instead of
    /// searching again, so objects may have been destroyed in between.
    /// </summary>
    public List<GameObject> totalPlates = new();
    public List<GameObject> initialPins = new();
    public GameObject? decoPin;

    private Plating? m_plating;

    private Plating? SharedState => m_plating;

    protected override void OnEnable()
    {
        if (Plating.IsBeingDestroyed() || Plating.Manager is not { } plating)
            return;
        // Keeps the instance that was joined, so OnDisable removes the handlers from that same
        // one.
        m_plating = plating;
        plating.OnResetPosPlatingObj += ResetPosition;
        plating.OnRepositionPlatingObjects += RepositionPlatingObjects;
        plating.OnDeconstructMode += DeconstructMode;
        plating.OnUpdatePlateSequence += OnUpdatePlateSequence;
        plating.OnUpdatePlating += OnUpdatePlating;
    }

    protected override void OnDisable()
    {
        if (m_plating is null || Plating.IsBeingDestroyed())
            return;
        m_plating.OnResetPosPlatingObj -= ResetPosition;
        m_plating.OnRepositionPlatingObjects -= RepositionPlatingObjects;
        m_plating.OnDeconstructMode -= DeconstructMode;
        m_plating.OnUpdatePlateSequence -= OnUpdatePlateSequence;
        m_plating.OnUpdatePlating -= OnUpdatePlating;
    }

    protected override void Start()
    {
        m_defaultPos = Transform.Position;
        cam ??= World.Find(CameraName)?.GetComponent<CameraHandler>();
    }

    /// <summary>Stands the table so that <paramref name="slot"/> is at the food steps' spot; that is then its home.</summary>
    public void PlaceHome(Transform slot)
    {
        // The bracket is the slot's distance from the table's origin, so subtracting it lands the
        // slot on m_foodOffset. With the table at (0, 0), a slot at (3, 1) and offset (-10, 2),
        // the table goes to (-13, 1) and the slot to (-10, 2).
        Transform.Position = m_foodOffset - (slot.Position - Transform.Position);
        m_defaultPos = Transform.Position;
    }

    private PlatingSequence CurrentStep => SharedState?.CurrentSequence ?? PlatingSequence.None;

    public void ResetPosition()
    {
        Transform.Position = m_defaultPos;
        // The camera goes home with the table only up to the Touches step; later steps keep the
        // camera as it is.
        if (cam is not null && CurrentStep <= PlatingSequence.Touches)
        {
            cam.ResetCameraPos();
            cam.offsetBoundsZ = 0;
        }
    }

    /// <summary>Moves the table so that <paramref name="trans"/> sits at the offset in use.</summary>
    public void RepositionPlatingObjects(Transform trans)
    {
        if (cam is not null && CurrentStep <= PlatingSequence.Touches)
            cam.ResetCameraPos();
        var a = trans.Position;
        var t = Transform.Position;
        var o = m_offset;
        float x, y;
        // A table within 0.00001 of the origin counts as unmoved. There a target left of centre is
        // brought to o.X, and one at or right of centre to x = 0: with offset (-10, 2), a target
        // at (-3, -1) puts the table at (-7, 3).
        if (Vector2.DistanceSquared(t, Vector2.Zero) < 1e-10f)
        {
            x = (a.X < 0 ? o.X : 0) - a.X;
            y = a.Y < 0 ? MathF.Abs(a.Y - o.Y) : o.Y - a.Y;
        }
        else
        {
            // Keeps the target's distance from the table, so it lands exactly on the offset
            // wherever the table stood. Table (-13, 1), target (-8, 3) and offset (-10, 2) give
            // table (-15, 0).
            x = o.X + (t.X - a.X);
            y = o.Y + (t.Y - a.Y);
        }
        Transform.Position = new Vector2(x, y);
    }

    /// <summary>
    /// Only remembered here; OnUpdatePlateSequence reads it at the next step change.
    /// </summary>
    public void OnUpdatePlating(PlatingState ps) => playState = ps;

    public void OnUpdatePlateSequence(PlatingSequence newSequence)
    {
        m_offset = m_foodOffset;
        if (newSequence < PlatingSequence.Frame)
        {
            UnhideEmptyPins();
            var selected = SharedState?.RetrievePinController();
            if (playState == PlatingState.FoodListClosed)
            {
                if (selected is null)
                    return;
                // With the picker closed, a selected deco pin sends the table home instead of
                // being brought to the offset itself.
                if (selected is DecoPinController && selected.PinId >= 0)
                {
                    ResetPosition();
                    return;
                }
            }
            if (selected is not null)
                SharedState?.RepositionPlatingObjects(selected.Transform);
            return;
        }
        // Has to precede the centring, which moves the table to whatever m_offset holds.
        m_offset = m_framingOffset;
        CenterBasedOnStartingPin();
        SharedState?.SetActiveAllPins(true);
        SharedState?.SetPinsSelected(false);
        HideEmptyPins();
    }

    /// <summary>Brings the central slot to the framing spot, with the camera home and unzoomed so the framing starts square.</summary>
    public void CenterBasedOnStartingPin()
    {
        foreach (var slotObject in TableObjects.All(World, PinTypes.StartingPin))
        {
            if (slotObject.GetComponent<StartingPinController>() is not { isCentralPin: true } slot || slot.StartingPin is not { } anchor)
                continue;
            // Reset here explicitly, since RepositionPlatingObjects resets the camera only up to
            // Touches.
            cam?.ResetCameraPos();
            cam?.ResetCameraZoom();
            RepositionPlatingObjects(anchor);
            return;
        }
    }

    public void HideEmptyPins()
    {
        // Starting afresh keeps objects from being listed twice when several steps from Frame on
        // run in a row.
        pinObjects.Clear();
        foreach (var kind in new[] { PinTypes.InitialPin, PinTypes.PlatingPin, PinTypes.DecoPin })
        foreach (var pinObject in TableObjects.All(World, kind))
        {
            pinObjects.Add(pinObject);
            if (pinObject.GetComponent<PinController>() is { } pin && !pin.HasFood())
                SetPictureShown(pinObject, false);
        }
        foreach (var slotObject in TableObjects.All(World, PinTypes.StartingPin))
        {
            pinObjects.Add(slotObject);
            if (slotObject.GetComponent<StartingPinController>() is { HoldsPlate: false })
                SetPictureShown(slotObject, false);
        }
    }

    public void UnhideEmptyPins()
    {
        foreach (var pinObject in pinObjects)
        {
            if (pinObject.IsDestroyed || pinObject.GetComponent<StartingPinController>() is { HoldsPlate: true })
                continue;
            SetPictureShown(pinObject, true);
        }
        pinObjects.Clear();
    }

    /// <summary>
    /// Switches only the renderer, so the object stays active and its components keep running.
    /// </summary>
    private static void SetPictureShown(GameObject pinObject, bool shown)
    {
        if (pinObject.GetComponent<SpriteRenderer>() is { } renderer)
            renderer.Enabled = shown;
    }

    public void DeconstructMode(bool isActive)
    {
        if (isActive)
            Deconstruct();
        else
            Reconstruct();
        // Holds the opposite of the mode just applied: false after spreading apart, true after
        // putting back.
        if (SharedState is { } plating)
            plating.ShouldDeconstruct = !isActive;
    }

    public void Deconstruct()
    {
        m_offset = m_deconOffset;
        // Saved before the first move; a second Deconstruct without a Reconstruct between would
        // save the already shifted position.
        storedPos = Transform.Position;
        Transform.Position = new Vector2(storedPos.X, 0);
        totalPlates = TableObjects.All(World, PinTypes.StartingPin);
        var selected = SharedState?.RetrievePinController();
        selected?.RepositionObject();
        var anchor = selected?.StartingPin;
        foreach (var slot in totalPlates)
        {
            var compared = slot.Transform;
            // A plate's pins have the plate as their StartingPin, not the slot. When the anchor is
            // not tagged as a slot, the slot's first child is compared instead, so the slot
            // carrying that plate stays active. Without an anchor every slot is switched off.
            if (anchor is not null && !anchor.GameObject.CompareTag(nameof(PinTypes.StartingPin)) && slot.Transform.ChildCount > 0)
                compared = slot.Transform.GetChild(0);
            slot.SetActive(anchor is not null && compared == anchor);
        }
        decoPin = TableObjects.First(World, PinTypes.DecoPin);
        if (decoPin is not null)
            decoPin.Transform.LocalPosition = new Vector2(decoPin.Transform.LocalPosition.X, m_deconstructDistance * 0.5f);
        initialPins = TableObjects.All(World, PinTypes.InitialPin);
        foreach (var pinObject in initialPins)
        {
            if (pinObject.GetComponent<PlatingPinController>() is not { } pin)
                continue;
            if (!pin.HasFood())
            {
                pinObject.SetActive(false);
                continue;
            }
            // The + 2 leaves room below for the deco pin: at spacing 3 the deco pin stands at 1.5,
            // pin order 0 at 6 and order 1 at 9.
            pinObject.Transform.LocalPosition = new Vector2(pinObject.Transform.LocalPosition.X, m_deconstructDistance * (pin.pinOrderId + 2));
            foreach (var topping in pin.GetComponentsInChildren<PlatingPinController>())
            {
                if (topping != pin && topping.GameObject.CompareTag(nameof(PinTypes.PlatingPin)))
                    topping.Transform.LocalPosition = topping.m_defaultPos;
            }
        }
    }

    public void Reconstruct()
    {
        m_offset = m_foodOffset;
        Transform.Position = storedPos;
        if (decoPin is { IsDestroyed: false } && decoPin.GetComponent<DecoPinController>() is { } deco)
            deco.ResetPosition();
        foreach (var slot in totalPlates)
        {
            if (!slot.IsDestroyed)
                slot.SetActive(true);
        }
        foreach (var pinObject in initialPins)
        {
            if (pinObject.IsDestroyed || pinObject.GetComponent<PlatingPinController>() is not { } pin)
                continue;
            // An inactive pin that has a requirement was switched off for being empty and was not
            // moved, so it only needs activating; the others have their whole chain of pins reset.
            if (pinObject.ActiveSelf || !pin.DoesRequirementsExist())
            {
                foreach (var link in pin.GetComponentsInChildren<PlatingPinController>())
                    link.ResetPosition();
            }
            else
                pinObject.SetActive(true);
        }
    }
}
