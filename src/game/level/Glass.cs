using Quorvel.Platform;

namespace Quorvel;

/// <summary>A glass pane that shatters when a zombie crashes into it; rebuilt when its piece is reused.</summary>
public sealed class Glass : Component
{
    public bool isCollisionOccured;

    protected override void OnCollisionEnter(Collision collision) => Hit(collision);

    // A zombie that rests on the pane breaks it too: the physics reports a resting contact as staying,
    // and a contact whose start the pane did not take (it was switched off, or came back under a
    // zombie already there) must not leave the horde standing on glass.
    protected override void OnCollisionStay(Collision collision) => Hit(collision);

    private void Hit(Collision collision)
    {
        if (isCollisionOccured || !SceneObject.ActiveInHierarchy || collision.Collider.IsTrigger ||
            !collision.SceneObject.CompareTag("Player") && collision.Rigidbody?.SceneObject.CompareTag("Player") != true)
        {
            return;
        }

        isCollisionOccured = true;
        disappearFrame = Time.FrameCount;
        var at = Transform.Position;
        ParticleController.Instance?.Emit(ParticleType.Glass, at);
        ParticleController.Instance?.Emit(ParticleType.GlassText, at);
        AudioController.Instance?.Play(AudioController.AudioType.Glass, at);
        var record = GameController.Instance?.GameData;
        if (record != null)
        {
            GameData.AddSaturated(ref record.TotalGlassBreakAmount, 1);
        }

        RoundController.Instance?.AddGlassBreakAmount();
    }

    private long disappearFrame = -1;

    // The pane goes a frame after the hit, so the zombie's contact of this step is resolved first
    // (the camera's speed never exceeds the 0.13 beyond which it would go in the same frame).
    protected override void Update()
    {
        if (disappearFrame >= 0 && Time.FrameCount > disappearFrame)
        {
            disappearFrame = -1;
            isCollisionOccured = false;
            SceneObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        disappearFrame = -1;
        isCollisionOccured = false;
    }
}
