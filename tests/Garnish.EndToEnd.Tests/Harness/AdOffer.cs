namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>The rewarded-video offer a run makes once, on a challenge list built again without a daily reward due.</summary>
public static class AdOffer
{
    /// <summary>Script steps that wait for the offer, let it finish opening and close it without watching.</summary>
    public const string Close = """
        waitfor CloseButton 600
        wait 1s
        tap CloseButton
        """;
}
