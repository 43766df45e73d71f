using System.Globalization;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Judging;

/// <summary>The star widget: whole stars for each full point of the rating and a part-filled one for the rest.</summary>
public sealed class RatingController : Component
{
    public Text? text;
    public List<Image> stars = new();
    public float storedRating;
    public float newRating;

    public void Initialize(float rating)
    {
        storedRating = newRating = rating;
        if (text is not null)
            text.Value = rating.ToString(CultureInfo.InvariantCulture);
        foreach (var star in stars)
        {
            star.GameObject.SetActive(true);
            star.FillAmount = MathF.Min(newRating, 1);
            newRating = Math.Clamp(newRating - 1, 0, stars.Count);
        }
    }
}
