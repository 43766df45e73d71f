namespace Garnish.Server.Tests.Support;

/// <summary>Entries written as the game writes them: the plate uploaded first, then the entry naming its URL.</summary>
public static class Entries
{
    public static async Task<string> UploadAsync(ApiClient api, Session player)
    {
        var reply = await api.UploadAsync(Pictures.Jpeg, "type=ChallengeEntry&name=plate.jpg", player.Token);
        return reply.Json?["url"]?.GetValue<string>() ?? throw new InvalidOperationException("upload refused: " + reply.Text);
    }

    /// <summary>The entry's JSON for <paramref name="player"/> in <paramref name="run"/>, with a plate of their own.</summary>
    public static async Task<string> BodyAsync(ApiClient api, Session player, string run, string challenge = "tomato_tower")
        => $$"""{"scheduleId":"{{run}}","challengeId":"{{challenge}}","userId":"{{player.UserId}}","userName":"p","userPicUrl":"","url":"{{await UploadAsync(api, player)}}","seen":0,"like":0,"version":1}""";

    /// <summary>Writes the entry under a new key and answers the key; fails when the server refuses it.</summary>
    public static async Task<string> SubmitAsync(ApiClient api, Session player, string run, string challenge = "tomato_tower")
    {
        var reply = await api.PostAsync($"db/challengeEntries/{run}", await BodyAsync(api, player, run, challenge), player.Token);
        return reply.Json?["name"]?.GetValue<string>() ?? throw new InvalidOperationException("entry refused: " + reply.Text);
    }
}
