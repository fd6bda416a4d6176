using Raylib_cs;
using Slashfall.Engine.Rendering;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// The few fixed-function switches the renderer flips (blending, depth writes, face culling), set
/// only when they change and always after drawing what is queued, so queued shapes keep the state
/// they were queued with.
/// </summary>
internal sealed class RenderState
{
    private MaterialBlend _blend = MaterialBlend.Opaque;
    private bool _depthWrite = true;
    private bool _cull = true;
    private bool _frontCull;

    /// <summary>Back to the library's defaults: no blending beyond alpha, depth writes and back-face culling on.</summary>
    public void Reset()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        _blend = MaterialBlend.Opaque;
        _depthWrite = true;
        _cull = true;
        _frontCull = false;
    }

    public void Set(MaterialBlend blend, bool cull, bool mirrored = false)
    {
        var depthWrite = blend == MaterialBlend.Opaque;
        if (blend == _blend && depthWrite == _depthWrite && cull == _cull && mirrored == _frontCull)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (blend != _blend)
        {
            Rlgl.SetBlendMode(blend == MaterialBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            _blend = blend;
        }

        if (depthWrite != _depthWrite)
        {
            if (depthWrite)
            {
                Rlgl.EnableDepthMask();
            }
            else
            {
                Rlgl.DisableDepthMask();
            }

            _depthWrite = depthWrite;
        }

        if (cull != _cull)
        {
            if (cull)
            {
                Rlgl.EnableBackfaceCulling();
            }
            else
            {
                Rlgl.DisableBackfaceCulling();
            }

            _cull = cull;
        }

        if (mirrored != _frontCull)
        {
            // A mirrored object turns its triangles' winding around: cull the other side.
            Rlgl.SetCullFace(mirrored ? 0 : 1);
            _frontCull = mirrored;
        }
    }
}
