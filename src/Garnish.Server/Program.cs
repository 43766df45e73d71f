using Garnish.Server;

// Settings: appsettings.json, then environment variables (Garnish__Name=value), then the command line.
var builder = WebApplication.CreateBuilder(args);
builder.Logging.ClearProviders();
builder.Logging.AddJsonConsole();
var (app, store) = await ServerApp.BuildAsync(builder, TimeProvider.System);
await using (store)
{
    await app.RunAsync();
}
