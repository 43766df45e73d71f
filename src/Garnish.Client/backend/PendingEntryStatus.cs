namespace Garnish.Client.Backend;

/// <summary>Where a submitted plate stands on its way to the server, as the player is shown it.</summary>
public enum PendingEntryStatus
{
    Sending = 0,
    Sent = 1,

    /// <summary>The last attempt failed in a way that can pass later (no connection, a server fault); another follows.</summary>
    Retrying = 2,

    /// <summary>The server turned the entry down for good (a closed run, a picture it does not take); it is not sent again.</summary>
    Refused = 3,
}
