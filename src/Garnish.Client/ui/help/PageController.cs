using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.UI.Help;

/// <summary>One of the game's own pages (the privacy policy, the terms of use): a title over its scrolling text.</summary>
public sealed class PageController : OverlayScreen
{
    public Text? title;
    public Text? body;

    protected override string SceneName => HelpShiftMono.PageSceneName;

    protected override void Start()
    {
        var (titleTerm, bodyTerm) = HelpShiftMono.IsBeingDestroyed() ? ("", "") : HelpShiftMono.Manager?.page ?? ("", "");
        var localisation = World.GetService<Localisation>();
        if (title is not null) title.Value = localisation?.Translate(titleTerm) ?? titleTerm;
        if (body is not null) body.Value = localisation?.Translate(bodyTerm) ?? bodyTerm;
        base.Start();
    }
}
