using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Actors;

/// <summary>Humans and items placed by hand into a prepared round, away from the streamed floors' markers.</summary>
internal static class ActorsFixture
{
    /// <summary>A place in view a little below the camera, where tests put their actors.</summary>
    public static Vector3 Spot(RoundFixture f, float x = 2.5f) => new(x, f.Camera.CameraHeight - 3f, 0f);

    public static Human PlaceHuman(RoundFixture f, Vector3 position, string template = "Guard")
    {
        var obj = f.Engine.Instantiate(f.Engine.Resources.Load(MallHumans.Folder + template)!, position, Quaternion.Identity);
        f.Steps();
        return obj.GetComponent<Human>()!;
    }

    /// <summary>A zombie put straight into a spot, so it overlaps whatever is there in the next physics step.</summary>
    public static Player DropZombie(RoundFixture f, Vector3 position) => f.AddZombie(position);

    public static T Spawn<T>(RoundFixture f, ItemType type, Vector3 position) where T : Item
    {
        var item = (T)ItemController.Instance!.SpawnItem(type, position)!;
        f.Steps();
        return item;
    }

    /// <summary>Keeps the horde's first zombie alive and out of the way, and stops the camera so the counter holds still.</summary>
    public static void Settle(RoundFixture f)
    {
        RoundFixture.Pin(f.First, new Vector3(-3f, f.Camera.CameraHeight - 1f, 0f));
        f.First.Body!.UseGravity = false;
        f.Camera.Enabled = false;
    }
}
