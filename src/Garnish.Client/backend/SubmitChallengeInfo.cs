using System.Text.Json.Serialization;
using Garnish.Engine.Media;

namespace Garnish.Client.Backend;

/// <summary>One submitted plate, as written under "challengeEntries" and moved back when judged.</summary>
public sealed class SubmitChallengeInfo
{
    public string id = "";
    public string scheduleId = "";
    public string challengeId = "";
    public string userId = "";
    public string userName = "";
    public string userPicUrl = "";
    public string url = "";
    public int seen;
    public int like;
    public int version;

    /// <summary>Set by the server once the author collected the judged result, on whichever device.</summary>
    public bool claimed;

    // Filled by the screens that show the entry; never part of the record.
    [JsonIgnore] public Sprite? sprPlate;
    [JsonIgnore] public Sprite? sprPic;
    [JsonIgnore] public bool isDone;
}
