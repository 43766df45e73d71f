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

        using var host = new RaylibWindowHost(paths.PicturesFolder, options.VSync);
        using var runtime = new GameRuntime(host, paths);
        runtime.OpenContent();
        var server = options.Backend is null ? EmbeddedServer.Start(paths, runtime.Assets) : null;
        // A built-in server that cannot start leaves an address nobody answers: the game shows its no-connection popup.
        var serverUrl = options.Backend ?? new Uri(server is null ? "http://127.0.0.1:9/" : server.BaseUrl + "/");
        runtime.World.SetService(new BackendEndpoints(serverUrl));
        ShowcaseScene.Register(runtime.World.Scenes);
        SceneCatalog.Register(runtime.World);

        using (runtime.World.MakeCurrent())
            runtime.World.Scenes.LoadAsync(options.Showcase ? ShowcaseScene.Name : BootLoaderScene.Name);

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
        server?.StopAsync().GetAwaiter().GetResult();
        return runner?.Failed == true ? 1 : 0;
    }
}
