/*
 * Checks that the static "being destroyed" flag does not outlive a restart: destroying the first
 * instance raises it, and starting a second clears it and becomes Manager. The shared collection
 * keeps tests of this static state from overlapping.
 */
using Garnish.Client.Social;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Social;

[Collection(ManagerRegistryCollection.Name)]
public class GetSocialMonoTests
{
    [Fact]
    public void A_restarted_invite_service_is_no_longer_flagged_as_going()
    {
        using var boot = new BootWorld();
        var first = boot.AddStarted<GetSocialMono>();
        GameObject.Destroy(first.GameObject);
        boot.Frame();
        Assert.True(GetSocialMono.IsBeingDestroyed());

        var replacement = boot.AddStarted<GetSocialMono>();

        Assert.False(GetSocialMono.IsBeingDestroyed());
        Assert.Same(replacement, GetSocialMono.Manager);
    }
}
