using System.Numerics;

namespace Slashfall.Engine.CameraRig;

/// <summary>
/// A component beside a <see cref="VirtualCamera"/> that adjusts where the camera ends up after its
/// follow stage (a confiner, a shake). Extensions run in the order the object lists them.
/// </summary>
public interface IVirtualCameraExtension
{
    /// <summary>Adjusts <paramref name="position"/>, the camera's position this frame. Main thread.</summary>
    void AfterFollow(VirtualCamera camera, ref Vector3 position);
}
