using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Core;

/// <summary>
/// The desktop clipboard (through TextCopy, which on Linux hands the text to xsel). A recording clipboard only
/// remembers what was copied, for tests and headless runs.
/// </summary>
public sealed class Clipboard
{
    private readonly List<string> _copied = new();

    private Clipboard(bool recordOnly) => IsRecordOnly = recordOnly;

    public static Clipboard ForDesktop() => new(recordOnly: false);

    public static Clipboard Recording() => new(recordOnly: true);

    public bool IsRecordOnly { get; }

    /// <summary>Every text copied so far, in order.</summary>
    public IReadOnlyList<string> Copied => _copied;

    /// <summary>Puts <paramref name="text"/> on the clipboard; a desktop without a clipboard tool is logged and false.</summary>
    public bool Copy(string text)
    {
        if (!IsRecordOnly)
        {
            try
            {
                TextCopy.ClipboardService.SetText(text);
            }
            catch (Exception e)
            {
                Log.Warning($"[Clipboard] the text could not be copied: {e.Message}");
                return false;
            }
        }
        _copied.Add(text);
        return true;
    }
}
