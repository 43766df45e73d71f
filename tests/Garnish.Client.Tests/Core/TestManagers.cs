using Garnish.Client.Core;

namespace Garnish.Client.Tests.Core;

// Each test that depends on a type's static shutting-down flag or cache gets a manager type of its own.
internal sealed class QuitProbeMono : MonoManager<QuitProbeMono>;
internal sealed class SceneFoundMono : MonoManager<SceneFoundMono>;
internal sealed class LateMono : MonoManager<LateMono>;
internal sealed class DuplicateMono : MonoManager<DuplicateMono>;
internal sealed class LatePlain : Singleton<LatePlain>;
internal sealed class NeverRegisteredPlain : Singleton<NeverRegisteredPlain>;
internal sealed class NotAManager;
