using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;

namespace Slashfall.Game.Ropes;

/// <summary>
/// The blade's path since the last physics step, so that a flick too fast to stop near the rope in
/// any one step still cuts it: the check covers every camera ray the blade's screen point passed
/// through between the two steps. Only a path the blade travelled counts: none across a new stroke,
/// across a step this rope did not look, or across a jump that did not come through the blade's
/// character controller (the blade going back to rest, or to where a stroke begins).
/// </summary>
public sealed partial class RopeSliceInteraction
{
    private CharacterController? _bladeMover;
    private bool _hasSample;
    private Vector3 _samplePoint;
    private int _sampleSliceId;
    private long _sampleStep;
    private long _steps;

    /// <summary>The camera ray the blade's path starts from this step, when it travelled one since the last step.</summary>
    private bool SweepStart(int sliceId, out Ray from)
    {
        var travelled = _hasSample
            && _sampleStep == _steps - 1
            && _sampleSliceId == sliceId
            && !(_bladeMover.IsAlive() && _bladeMover.PlacedSinceLastMove);
        from = travelled ? CameraRay(_samplePoint) : default;
        return travelled;
    }

    private void RememberBladePath(int sliceId, Vector3 point)
    {
        _hasSample = true;
        _samplePoint = point;
        _sampleSliceId = sliceId;
        _sampleStep = _steps;
    }
}
