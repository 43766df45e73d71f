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
        NativeHeap.ReturnFreedMemory();
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return LaunchOptions.LaunchErrorExitCode;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        // Everything that can stop the launch is checked before anything starts.
        if (RaylibWindowHost.FindDisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine($"The game cannot open its window: {noDisplay}.");
            Console.Error.WriteLine("Play it in a desktop session, or on a virtual display: put 'xvfb-run -a' before the command.");
            return LaunchOptions.LaunchErrorExitCode;
        }
        var paths = AppPaths.FromEnvironment();
        if (options.DataDirectory is { } dataDir) paths = paths with { DataFolder = dataDir };
        if (FindDataFolderProblem(paths.DataFolder) is { } badFolder)
        {
            Console.Error.WriteLine($"The game cannot keep its data: {badFolder}.");
            Console.Error.WriteLine("Choose a folder it may write with --data-dir DIR.");
            return LaunchOptions.LaunchErrorExitCode;
        }
        Log.WriteToFolder(paths.DataFolder);

        ProcessClock.Mark("main");
        // The built-in server takes longer to start than the window: it starts beside it.
        var serverStart = options.Backend is null ? Task.Run(() => EmbeddedServer.Start(paths, options.FastDays)) : null;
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
        if (options.InviteCode is { } invite)
            runtime.World.SetService(new Social.InviteStart(invite));
        ShowcaseScene.Register(runtime.World.Scenes);
        SceneCatalog.Register(runtime.World);

        using (runtime.World.MakeCurrent())
            runtime.World.Scenes.LoadAsync(options.Showcase ? ShowcaseScene.Name : BootLoaderScene.Name);
        ProcessClock.Mark("scene loading");

        var runner = options.Script is { } script ? new AutomationRunner(script, runtime.Loop, runtime.Input) : null;
        runtime.Loop.FrameLimit = options.Frames;
        // The last frame the player saw, however the game ends (its frame count, a quit, the window's close
        // button): taken as the quit begins, before the scenes are torn down.
        if (options.ScreenshotPath is { } shot)
            runtime.World.AfterApplicationQuit += () => SaveLastFrame(host, shot);

        runtime.Loop.Run();
        ProcessClock.Mark("loop ended");
        if (serverStart?.GetAwaiter().GetResult() is { } server) server.StopAsync().GetAwaiter().GetResult();
        ProcessClock.Mark("server stopped");
        return runner?.Failed == true ? 1 : 0;
    }

    /// <summary>Null when the data folder exists or can be made, and takes new files; otherwise what is wrong.</summary>
    private static string? FindDataFolderProblem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder '{folder}' cannot be created ({e.Message.TrimEnd('.')})";
        }
        var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder '{folder}' cannot be written ({e.Message.TrimEnd('.')})";
        }
    }

    private static void SaveLastFrame(RaylibWindowHost host, string path)
    {
        try
        {
            AutomationRunner.SaveScreenshot(host.Graphics, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot '{path}' could not be saved: {e.Message}");
        }
    }
}
