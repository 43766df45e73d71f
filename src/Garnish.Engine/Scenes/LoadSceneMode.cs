namespace Garnish.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Load beside the scenes already loaded.</summary>
    Additive,
    /// <summary>Unload everything, then load.</summary>
    Single,
}
