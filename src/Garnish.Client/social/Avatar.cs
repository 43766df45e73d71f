using Garnish.Engine.Media;

namespace Garnish.Client.Social;

/// <summary>A base picture the player may choose for the profile picture.</summary>
public sealed class Avatar
{
    public string id = "";
    public Sprite? sprite;
}
