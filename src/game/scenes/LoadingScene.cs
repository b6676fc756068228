using Quorvel.Platform;

namespace Quorvel;

/// <summary>Scene 0, the first of the build: a loading screen whose logic loads the main scene.</summary>
internal static class LoadingScene
{
    public const int BuildIndex = 0;

    public static void Build(Engine engine)
    {
        var loading = engine.CreateObject("Loading");
        loading.AddComponent<Loading>();
    }
}
