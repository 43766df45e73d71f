using Garnish.Client.Core;

namespace Garnish.Client.Challenges;

/// <summary>A challenge catalog; each child is read field by field into a <see cref="ChallengeData"/>.</summary>
public class ChallengeDatabase : Database<ChallengeData>
{
}
