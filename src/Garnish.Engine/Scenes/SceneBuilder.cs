using System.Collections;

namespace Garnish.Engine.Scenes;

/// <summary>
/// Builds a scene's objects. It may return an enumerator to spread the work over frames: each yield ends
/// a frame's share of the work, and a yielded float (0..1) reports how far it has got. Null = done at once.
/// </summary>
public delegate IEnumerator? SceneBuilder(Scene scene);
