using System.Text.Json.Nodes;

namespace Garnish.Client.Backend;

/// <summary>The mail the server sent the player (support replies, say), as the server stores it.</summary>
public interface IServerMail
{
    /// <summary><paramref name="onDone"/> hears ("", the mails) or (why not, none).</summary>
    void GetPlayerMail(Action<string, IReadOnlyList<JsonObject>> onDone);
}
