using Garnish.Client.Core;

namespace Garnish.Client.Progression;

/// <summary>The invite rewards in display order.</summary>
public class InviteRewardDatabase : Database<InviteRewardData>
{
}
