using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The name marker of a level piece, hidden unless level names are shown: the name at the top and
/// at the bottom of the piece and a line along its top edge.
/// </summary>
public static class LevelNameMarker
{
    public static SceneObject Create(SceneObject linker, float bottom)
    {
        var marker = linker.CreateChild("LevelName");
        marker.Layer = Layers.Background;
        marker.Transform.LocalPosition = new Vector3(0f, -0.45f, -1.5f);
        marker.SetActive(false);
        Text(marker);
        var lower = marker.CreateChild("LevelNameBottom");
        lower.Transform.LocalPosition = new Vector3(0f, bottom + 0.9f, 0f);
        Text(lower);
        var lineObject = marker.CreateChild("LevelLine");
        var line = lineObject.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.StartWidth = 0.05f;
        line.EndWidth = 0.05f;
        line.StartColor = Color.FromHex("#FFE14D").WithAlpha(0.8f);
        line.EndColor = Color.FromHex("#FFE14D").WithAlpha(0.8f);
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(-4.2f, 0.45f, 0f));
        line.SetPosition(1, new Vector3(4.2f, 0.45f, 0f));
        line.Enabled = false;
        return marker;
    }

    private static void Text(SceneObject obj)
    {
        var text = obj.AddComponent<TextMesh>();
        text.CharacterSize = 0.42f;
        text.Color = Color.FromHex("#FFE14D");
        text.OutlineWidth = 0.12f;
        text.OutlineColor = Color.FromHex("#1A1026");
        text.FaceCamera = false;
        text.Enabled = false;
    }
}
