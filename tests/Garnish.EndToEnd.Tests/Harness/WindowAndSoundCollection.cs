namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>
/// Tests that open windows or sound devices run one after another: raylib has one sound device per
/// process (the in-process audio tests open theirs here), and each game run is a server and a renderer
/// of its own that would slow the others down.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowAndSoundCollection
{
    public const string Name = "Window and sound";
}
