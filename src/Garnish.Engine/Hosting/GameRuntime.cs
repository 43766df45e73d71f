using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Audio;
using Garnish.Engine.Input;
using Garnish.Engine.Media;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.Templates;
using Garnish.Engine.UI;
using Garnish.Engine.World2D;

namespace Garnish.Engine.Hosting;

/// <summary>
/// A world with every engine part installed, in frame order: input, then after the game's updates the
/// animators, tweens, layout and audio; drawing the 2D world first and the canvases over it. Both the
/// window and the headless host build their game on one of these.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    public GameRuntime(IPlatformHost host, AppPaths paths)
    {
        Host = host;
        Paths = paths;
        World = new World();
        Loop = new GameLoop(World, host);

        Input = UiModule.Install(World);
        Input.AddRaycaster(WorldSpace2D.For(World).Raycaster);
        AnimatorSystem.For(World);
        TweenSystem.For(World);
        LayoutSystem.For(World);
        Audio = AudioSystem.Install(World, host.Audio.IsAvailable ? host.Audio : null);

        Pictures = new PictureCache(host.Graphics);
        Glyphs = new GlyphAtlas(host.Graphics);
        Fonts = new FontLibrary();
        // A window runs in real time, so its frames go on while pictures decode; the headless host steps
        // simulated time, and tests see every picture in the frame it is first drawn.
        Assets = new AssetLibrary(Fonts) { DecodeInBackground = host is not HeadlessHost };
        Registry = new ComponentRegistry();
        UiModule.Register(Registry);
        World2DModule.Register(Registry);
        AnimationModule.Register(Registry);
        AudioModule.Register(Registry);
        Templates = new TemplateInstantiator(Registry, Assets);
        Localisation = new Localisation();
        Localisation.LanguageChanged += _ => Text.FollowLanguage(World, Localisation);
        Preferences = new Preferences(paths.InData(Preferences.FileName));

        World.SetService(Pictures);
        World.SetService(Glyphs);
        World.SetService(Fonts);
        World.SetService(Assets);
        World.SetService(Templates);
        World.SetService(Localisation);
        World.SetService(new TextScale());
        World.SetService(Preferences);
        World.SetService(paths);
        World.SetService(this);
    }

    public IPlatformHost Host { get; }
    public AppPaths Paths { get; }
    public World World { get; }
    public GameLoop Loop { get; }
    public InputSystem Input { get; }
    public AudioSystem Audio { get; }
    public PictureCache Pictures { get; }
    public GlyphAtlas Glyphs { get; }
    public FontLibrary Fonts { get; }
    public AssetLibrary Assets { get; }
    public ComponentRegistry Registry { get; }
    public TemplateInstantiator Templates { get; }
    public Localisation Localisation { get; }
    public Preferences Preferences { get; }

    /// <summary>Opens the bundles of <see cref="BundleFolder"/>.</summary>
    public void OpenContent() => Assets.OpenFolder(BundleFolder(Paths));

    /// <summary>Where the content bundles are: "&lt;content folder&gt;/AssetBundles".</summary>
    public static string BundleFolder(AppPaths paths) => Path.Combine(paths.ContentFolder, "AssetBundles");

    public void Dispose()
    {
        Preferences.Save();
        Assets.Dispose();
        Pictures.Dispose();
        Glyphs.Dispose();
        Fonts.Dispose();
    }
}
