using Slashfall.Engine;
using Slashfall.Engine.CameraRig;

namespace Slashfall.Game.GameData;

/// <summary>Lets the level's state machines retune how softly the virtual camera on this object follows its target vertically.</summary>
public sealed class CameraFollowDamping : Component
{
    /// <summary>The virtual camera on this object, found when the component is created.</summary>
    [NonSerialized]
    public VirtualCamera? virtualCamera;

    protected override void Awake() => virtualCamera = GetComponent<VirtualCamera>();

    /// <summary>Sets the follow stage's vertical damping; the other axes keep theirs.</summary>
    public void UpdateCameraDampingY(float newDamping)
    {
        if (virtualCamera.IsAlive())
        {
            virtualCamera.followStage.yDamping = newDamping;
        }
    }
}
