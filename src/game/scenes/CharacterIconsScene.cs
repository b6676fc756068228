/*
 * Builds the grid in one pass: a camera for the backdrop, the catalogue lookup, the portrait
 * component, then one tile per catalogue entry on a canvas. Position comes from the entry's index
 * alone, so the order of the catalogue is the order on screen. The catalogue goes to
 * CharacterPortraits before the loop reads the icons from the same entries.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The character catalogue at a glance (--character-icons): every entry's tile, portrait and name
/// in one grid, grouped as the file lists them, with the rare ones starred. In a window the
/// portraits are rendered from the figures; headless the painted stand-ins are shown.
/// </summary>
internal static class CharacterIconsScene
{
    public const int BuildIndex = 6;
    public const string Name = "CharacterIcons";

    private const int Columns = 7;

    public static void Build(Engine engine)
    {
        var cameraObject = engine.CreateObject("Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex("#2B1D5C");
        // An empty mask keeps scene objects out of this camera's picture, leaving its background
        // colour behind the canvas.
        camera.CullingMask = 0;
        LevelScene.BuildSun(engine);

        var catalogue = CharacterCatalogue.Of(engine);
        // Without a catalogue the scene stays an empty backdrop.
        if (catalogue == null)
        {
            return;
        }

        engine.CreateObject("CharacterPortraits").AddComponent<CharacterPortraits>().Catalogue = catalogue;
        var canvas = Ui.CreateCanvas(engine, "Icons").SceneObject;
        const float cell = 150f;
        const float rowHeight = 200f;
        float left = (1080f - Columns * cell) * 0.5f;
        for (int i = 0; i < catalogue.Characters.Count; i++)
        {
            var character = catalogue.Characters[i];
            var tile = Ui.CreateRect(canvas, "Tile" + character.Type);
            // Index 9 is column 2 of row 1: with left at 15, x = 15 + 300 + 5 = 320 and y = -40 -
            // 200 = -240.
            tile.Place(new Vector2(0f, 1f), new Vector2(left + (i % Columns) * cell + 5f, -40f - (i / Columns) * rowHeight),
                new Vector2(cell - 10f, cell - 10f), new Vector2(0f, 1f));
            Ui.CreateImage(tile.SceneObject, "Background", character.BackgroundIcon, Color.White).Rect.Stretch();
            var icon = Ui.CreateImage(tile.SceneObject, "Icon", character.CharacterIcon, Color.White);
            icon.Rect.Stretch(4f);
            icon.PreserveAspect = true;
            if (character.IsRare)
            {
                var star = Ui.CreateImage(tile.SceneObject, "Rare", UiSprites.Star, Color.White);
                star.Rect.Place(new Vector2(1f, 1f), new Vector2(8f, 8f), new Vector2(52f, 52f), new Vector2(1f, 1f));
            }

            var label = Ui.CreateText(tile.SceneObject, "Name", character.Name, 24f, Color.White);
            // Hangs below the tile: 140 of tile, 4 of gap and 48 of text make 192, within the row
            // height of 200.
            label.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, -4f), new Vector2(cell + 4f, 48f), new Vector2(0.5f, 1f));
            label.ShrinkToFit = true;
            label.Bold = true;
        }
    }
}
