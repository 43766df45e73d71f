using System.Numerics;
using Garnish.Client.Economy;

namespace Garnish.Client.Plating;

/// <summary>
/// The deco pin of a plate: it takes a sauce or a decoration, which lies across the middle of the plate under
/// the foods. On a small plate a sauce is drawn smaller.
/// </summary>
public sealed class DecoPinController : PinController
{
    /// <summary>The plate size whose sauces are drawn smaller.</summary>
    public const string SmallPlate = "Small";

    public static readonly Vector2 SmallPlateScale = new(0.6f, 0.6f);

    public override void OpenFoodList()
    {
        if (CurrentStep >= PlatingSequence.Frame || (HasFood() && PlatingLesson.IsRunning))
            return;
        base.OpenFoodList();
        SharedState?.TryUpdatePlateSequence(PlatingSequence.Touches, true);
        SharedState?.ShouldOpenDeleteBtn(true);
    }

    protected override void TakeItem(FoodPlatingData item)
    {
        Transform.LocalPosition = new Vector2(m_defaultPos.X, 0);
        storedData = item;
        UpdateSprite(item.TextureRef);
        RepositionObject();
    }

    public void UpdateSprite(string foodId)
    {
        if (foodId == defaultPinSprite?.Name)
        {
            ShowDefault();
            Transform.LocalScale = Vector2.One;
        }
        else
        {
            ShowItem(Catalog?.RetrieveSprite(foodId));
            if (Challenges?.GetAllowedPlate(plateOrderId) is { sizeFilter: SmallPlate })
                Transform.LocalScale = SmallPlateScale;
        }
        // A sauce lies under the foods: its outline reports taps without hiding theirs.
        FitTouchArea(outline: true, trigger: true);
    }

    protected override void OnDeletePinFood(int pinId)
    {
        if (pinId != m_pinId)
            return;
        base.OnDeletePinFood(pinId);
        Transform.LocalPosition = m_defaultPos;
        storedData = null;
        UpdateSprite(defaultPinSprite?.Name ?? "");
        if (m_spriteRenderer is not null)
            m_spriteRenderer.Tint = defaultColor;
        RepositionObject();
    }

    public void ResetPosition() => Transform.LocalPosition = HasFood() ? new Vector2(m_defaultPos.X, 0) : m_defaultPos;

    /// <summary>Gives the pin its plate order and its kind and drawing order from the challenge.</summary>
    public void IdentifyPinAssignment(int plateOrder)
    {
        plateOrderId = plateOrder;
        m_defaultPos = Transform.LocalPosition;
        m_defaultRePos = m_defaultPos;
        var challenges = Challenges;
        if (challenges?.GetPinPreset(plateOrderId, pinOrderId) is not { } preset)
            return;
        selfType = preset.pinType;
        SetPlateSortingOrder(challenges);
    }
}
