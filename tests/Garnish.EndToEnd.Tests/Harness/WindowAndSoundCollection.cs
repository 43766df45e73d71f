namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>
/// Tests that open windows or make sound run one after another: they share the display and the
/// null sink, and a chime from one would be heard in another's recording.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowAndSoundCollection
{
    public const string Name = "Window and sound";
}
