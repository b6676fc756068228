/*
 * Builds the start-up screen in one pass: a camera and cloud sky, then a canvas whose single page
 * stacks the title, a hand picture, the progress bar and its label. The page carries LoadingView
 * and LoadingProgress, and the latter is given the bar's fill image to work on. The Loading
 * component sits on an object of its own and is added last, once the page is complete.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Scene 0, the first of the build: the start screen's sky with drifting clouds, the game's title
/// and a progress bar, while its logic loads the main scene in the background.
/// </summary>
internal static class LoadingScene
{
    public const int BuildIndex = 0;

    private static readonly Color Shadow = ScreenText.Shadow;

    public static void Build(Engine engine)
    {
        // With no parent the camera sits at the root, so its local offset of (0, 0, -20) is also
        // its world position.
        LevelScene.BuildCamera(engine, null, MallSurfaces.Sky);
        RoundTemplates.SkyClouds(engine.CreateObject("Sky"), 0f);

        // The game's pictures are painted in the background while this screen shows.
        UiSystem.For(engine).Prepare(MenuSprites.All);
        var canvas = Ui.CreateCanvas(engine, "LoadingScreen");
        var page = Ui.CreateRect(canvas.SceneObject, "LoadingView").SceneObject;
        page.AddComponent<LoadingView>();

        // The page is laid out around its centre: the title spans y 410 to 110, the hand 90 to
        // -130, the bar -210 to -290 and the label -315 to -405, so a taller piece soon meets its
        // neighbour.
        var title = Ui.CreateImage(page, "Title", UiSprites.Panel, Color.FromBytes(255, 112, 67));
        title.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(920f, 300f), new Vector2(0.5f, 0.5f));
        title.ShadowColor = Shadow;
        title.ShadowOffset = new Vector2(0f, -16f);
        var titleText = Label(title.SceneObject, "Text", "<b>QUORVEL</b> <color=#FFE23D>3D</color>", 140f);
        titleText.Rect.Stretch(24f);
        titleText.OutlineWidth = 10f;
        titleText.ShrinkToFit = true;

        var hand = Ui.CreateImage(page, "Zombie", UiSprites.Hand, Color.FromBytes(126, 214, 92));
        hand.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(220f, 220f), new Vector2(0.5f, 0.5f));
        hand.PreserveAspect = true;
        hand.ShadowColor = Shadow;

        var bar = Ui.CreateImage(page, "Bar", UiSprites.Pill, Color.FromBytes(40, 26, 70));
        bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -250f), new Vector2(700f, 80f), new Vector2(0.5f, 0.5f));
        bar.ShadowColor = Shadow;
        // The 12-unit inset leaves the fill 676 by 56 inside the 700 by 80 bar, so a dark rim
        // stays visible even when it is full.
        var fillArea = Ui.CreateRect(bar.SceneObject, "FillArea").Stretch(12f);
        var fill = Ui.CreateImage(fillArea.SceneObject, "Fill", UiSprites.PillFill, Color.FromBytes(80, 220, 70));
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillAmount = 0f;
        var label = Label(page, "Text", "LOADING…", 64f);
        label.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -360f), new Vector2(700f, 90f), new Vector2(0.5f, 0.5f));

        var progress = page.AddComponent<LoadingProgress>();
        progress.fill = fill;

        var loading = engine.CreateObject("Loading");
        loading.AddComponent<Loading>();
    }

    private static UiText Label(SceneObject parent, string name, string text, float size) =>
        ScreenText.Label(parent, name, text, size);
}
