using Garnish.Client.Backend;
using Garnish.Client.Scenes;
using Garnish.Client.Scenes.Showcase;
using Garnish.Engine.Hosting;
using Garnish.Engine.Raylib;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return LaunchOptions.BadArgumentsExitCode;
        }

        var paths = AppPaths.FromEnvironment();
        if (options.DataDirectory is { } dataDir) paths = paths with { DataFolder = Path.GetFullPath(dataDir) };
        Directory.CreateDirectory(paths.DataFolder);
        Log.WriteToFolder(paths.DataFolder);

        ProcessClock.Mark("main");
        // The built-in server takes longer to start than the window: it starts beside it.
        var serverStart = options.Backend is null ? Task.Run(() => EmbeddedServer.Start(paths)) : null;
        using var host = new RaylibWindowHost(paths.PicturesFolder, options.VSync);
        ProcessClock.Mark("window open");
        using var runtime = new GameRuntime(host, paths);
        ProcessClock.Mark("runtime");
        runtime.OpenContent();
        ProcessClock.Mark("content open");
        // The version check waits for the built-in server's address; the first frames do not.
        // A built-in server that cannot start leaves an address nobody answers: the game shows its no-connection popup.
        var endpoints = options.Backend is { } backend
            ? new BackendEndpoints(backend)
            : BackendEndpoints.Pending(serverStart!.ContinueWith(t =>
            {
                ProcessClock.Mark("server started");
                if (t.Result is { } host) runtime.World.MainThread.Post(() => runtime.World.SetService(host));
                return new Uri(t.Result is { } started ? started.BaseUrl + "/" : "http://127.0.0.1:9/");
            }, TaskScheduler.Default));
        runtime.World.SetService(endpoints);
        runtime.World.SetService<Garnish.Engine.Platform.IDesktopWindow>(host);
        runtime.World.SetService(UrlOpener.ForDesktop());
        runtime.World.SetService(Core.Clipboard.ForDesktop());
        runtime.World.SetService(UI.Debug.DebugMenuAccess.ForRun(options.Debug));
        ShowcaseScene.Register(runtime.World.Scenes);
        SceneCatalog.Register(runtime.World);

        using (runtime.World.MakeCurrent())
            runtime.World.Scenes.LoadAsync(options.Showcase ? ShowcaseScene.Name : BootLoaderScene.Name);
        ProcessClock.Mark("scene loading");

        var runner = options.ScriptPath is { } script
            ? new AutomationRunner(AutomationScript.Load(script), runtime.Loop, runtime.Input)
            : null;
        runtime.Loop.FrameLimit = options.Frames;
        if (options.ScreenshotPath is { } shot)
            runtime.Loop.FrameEnded += frame =>
            {
                if (frame == options.Frames) AutomationRunner.SaveScreenshot(host.Graphics, shot);
            };

        runtime.Loop.Run();
        ProcessClock.Mark("loop ended");
        if (serverStart?.GetAwaiter().GetResult() is { } server) server.StopAsync().GetAwaiter().GetResult();
        ProcessClock.Mark("server stopped");
        return runner?.Failed == true ? 1 : 0;
    }
}
