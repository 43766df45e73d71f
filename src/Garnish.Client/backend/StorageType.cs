namespace Garnish.Client.Backend;

/// <summary>The storage folder an upload goes to.</summary>
public enum StorageType
{
    ChallengeEntry = 0,
    ProfilePic = 1,
    Share = 2,
    Other = 3,
}
