using Quorvel.Platform;

namespace Quorvel;

/// <summary>A scene with only the UI showcase over the plain background, opened by --uishowcase.</summary>
internal static class UiShowcaseScene
{
    public const int BuildIndex = 3;

    public const string Flag = "uishowcase";

    public static void Build(Engine engine) => ShowcaseUi.Build(engine);
}
