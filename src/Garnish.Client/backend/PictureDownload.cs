using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.Services.Web;

namespace Garnish.Client.Backend;

/// <summary>A picture of the backend (a plate, a profile picture) fetched by its download URL and handed over
/// on the main thread as a sprite; a failure is logged as "DownloadTexture error: {0}" and gives no sprite.</summary>
public static class PictureDownload
{
    public static void Fetch(World world, string url, Action<string, Sprite?> onDone)
    {
        if (url.Length == 0)
        {
            onDone("no address", null);
            return;
        }
        WebRequest.GetPicture(url).Send(world.MainThread, response =>
        {
            if (response.IsSuccess && response.Picture is { } picture)
            {
                onDone("", Sprite.Whole(picture));
                return;
            }
            var error = response.Error.Length > 0 ? response.Error : $"status {response.StatusCode}";
            Log.Error(string.Format("DownloadTexture error: {0}", error));
            onDone(error, null);
        });
    }
}
