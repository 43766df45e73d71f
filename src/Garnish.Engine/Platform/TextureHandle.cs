namespace Garnish.Engine.Platform;

/// <summary>A texture that lives on a graphics device. Id 0 is "no texture".</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id != 0;
}
