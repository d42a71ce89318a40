using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Something that moves a transform in fixed steps and can say where to draw it between them
/// (a simulated body). False means: draw the transform where it is.
/// </summary>
internal interface IDrawnPose
{
    bool TryGetDrawnPose(out Vector3 position, out Quaternion rotation);
}
