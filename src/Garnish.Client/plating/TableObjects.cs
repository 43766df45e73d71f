using Garnish.Engine.Objects;

namespace Garnish.Client.Plating;

/// <summary>
/// The objects of the plating table found by their kind tag (the names of <see cref="PinTypes"/>), active
/// ones only, leaving out what is being thrown away this frame: a deleted plate is gone for the checks that
/// follow the deletion, although its object lasts until the frame ends.
/// </summary>
public static class TableObjects
{
    public static List<GameObject> All(World world, PinTypes kind)
    {
        var found = world.FindAllWithTag(kind.ToString());
        found.RemoveAll(o => o.IsDestroyRequested);
        return found;
    }

    public static GameObject? First(World world, PinTypes kind) =>
        world.AllObjects().FirstOrDefault(o => o.Tag == kind.ToString() && !o.IsDestroyRequested);
}
