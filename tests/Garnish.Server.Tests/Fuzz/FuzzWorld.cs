namespace Garnish.Server.Tests.Fuzz;

/// <summary>What the fuzzing player has and knows: their session, entry, picture and receipt, the runs, and
/// the ids of the other players, whose rows no request of the fuzzer may change.</summary>
public sealed record FuzzWorld(
    string UserId, string Token, string RefreshToken, string Run, string OtherRun, string Entry,
    string PicturePath, string PictureToken, string PictureUrl, string Receipt,
    IReadOnlyList<string> Others, string OthersEntry);
