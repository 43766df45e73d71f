using System.Numerics;
using Garnish.Engine.Platform;

namespace Garnish.Client.Scenes.Profile;

/// <summary>
/// The named sizes and spots of the profile screens, in reference pixels of the 1080 x 1920 canvas: the
/// profile tab with its chef card, the mailbox and invite panels over it, and the reward road.
/// </summary>
public static class ProfileLayout
{
    public const float Margin = 40;
    public const float TopBarY = 36;
    public static readonly Vector2 HeaderSize = new(1000, 150);
    public const float HeaderY = 156;
    public const float RoundButton = 112;

    // ---- the chef card ----

    public static readonly Vector2 ChefCardSize = new(1000, 420);
    public const float ChefCardY = 330;
    public const float PictureSize = 300;
    public const float PictureInset = 16;
    public const float PictureCorner = 48;
    public static readonly Vector2 EditPill = new(220, 76);

    /// <summary>The line between the card and the figures that says where the profile picture stands.</summary>
    public const float StatusLine = 36;
    public static readonly Vector2 StatSize = new(300, 150);
    public const float StatsY = 790;
    public static readonly Vector2 ActionSize = new(480, 120);
    public const float ActionsY = 990;
    public static readonly Vector2 BannerSize = new(1000, 150);
    public const float BannerY = 1150;

    // ---- panels over the tab ----

    public static readonly Vector2 PanelSize = new(1000, 1480);
    public static readonly Vector2 MailLineSize = new(900, 150);
    public static readonly Vector2 InviteRowSize = new(900, 190);
    public static readonly Vector2 AttachmentCell = new(190, 220);

    // ---- the reward road ----

    public const float RoadY = 470;
    public static readonly Vector2 RoadSize = new(1080, 1020);
    public static readonly Vector2 RewardCardSize = new(300, 600);
    public static readonly Vector2 LevelBadgeSize = new(280, 130);

    /// <summary>From one card's centre to the next: three cards show whole, the outer two wait beyond the edges.</summary>
    public const float CardSpacing = 350;

    public const float ProgressLineHeight = 30;

    // ---- the profile camera ----

    /// <summary>The avatar being decorated, square, centred: what the profile picture holds.</summary>
    public const float AvatarSize = 640;
    public const float AvatarY = 330;

    /// <summary>The base inside the picture, clear of its edge.</summary>
    public const float AvatarInset = 40;
    public static RectF AvatarRect => new((1080 - AvatarSize) / 2, AvatarY, AvatarSize, AvatarSize);

    public const float StickerGridY = 1000;
    public static readonly Vector2 StickerGridSize = new(1000, 620);
    public const int StickerColumns = 6;
    public const float StickerSpacing = 24;
    public const float CameraButtonsY = 1800;
    public static readonly Vector2 CameraButtonSize = new(460, 130);
    public const float AvatarCell = 200;
    public const int AvatarColumns = 4;

    // ---- the chef card's earned stickers (edit mode) ----

    public const float EarnedStickersY = 790;
    public static readonly Vector2 EarnedStickersSize = new(1000, 720);
    public const float EarnedSticker = 124;
    public const float ArrowY = 1560;
}
