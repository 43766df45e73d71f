using Garnish.Client.Audio;
using Garnish.Client.Core;

namespace Garnish.Client.UI.Rating;

/// <summary>The rating prompt: rate now, later or never; the answer goes to the rating manager once the prompt has closed.</summary>
public sealed class RatingSceneController : AnimatedPopup
{
    /// <summary>The answer chosen.</summary>
    public int val = RatingMono.Later;

    protected override void Start() => PlayOpen();

    public void RateButton(int val)
    {
        this.val = val;
        if (isAnimating) return;
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        PlayClose();
    }

    public override void CloseCallback()
    {
        base.CloseCallback();
        ButtonFuncUtility.AnswerRating(val);
    }
}
