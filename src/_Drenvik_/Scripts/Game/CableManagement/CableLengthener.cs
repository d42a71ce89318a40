using System.Collections;
using System.Numerics;
using _Drenvik_.Scripts.Game.Collectibles;
using Engine.Rendering;
using Packages.Splines;
using Tovask.Scripts.Systems.AudioSystem;
using _Drenvik_.Content;
using Tovask.Scripts.Systems.GameStateSystem;

namespace _Drenvik_.Scripts.Game.CableManagement;

/// <summary>
/// Runs the cable's growth: a bulge travels down the tube (swallowing), then a copy of the tail is joined
/// behind it and its control point swells from nothing. Every animation is a routine of this component,
/// so stopping its routines (a cut) stops all growth in progress.
/// </summary>
public sealed class CableLengthener : Behaviour
{
    /// <summary>The size every control point rests at.</summary>
    public const float RestingSize = 0.75f;
    public const float BulgeSize = 1.5f;
    public const float BulgeStepSeconds = 0.075f;
    public const float NewPointGrowSeconds = 0.3f;

    private const float SwellTowards = 1.2f;
    private const float BulgeSharpness = 20f;
    private const float GrowSharpness = 5f;

    /// <summary>The glow that rides the bulge; may be absent.</summary>
    [Designer] public SwallowGlow? swallowGlow;

    public void LengthenByOneSegment(Cable cable) => StartRoutine(Lengthen(cable));

    public void ShowEatingAnimation(Cable cable, float interval) => StartRoutine(ShowEatingAnimationRoutine(cable, interval));

    public IEnumerator Lengthen(Cable cable)
    {
        yield return StartRoutine(LengthenAnimation(cable));
        // Heard only in play: the segments a cable is given as it spawns grow quietly.
        if (GameStateManager.CurrentState == GameState.Game) AudioManager.PlaySfx(GameSounds.GrowthReachedTail, 1f);
        yield return StartRoutine(LengthenLogic(cable));
    }

    public IEnumerator ShowEatingAnimationRoutine(Cable cable, float interval)
    {
        while (true)
        {
            yield return StartRoutine(LengthenAnimation(cable));
            yield return new WaitForSeconds(interval);
        }
    }

    /// <summary>The bulge: hops from point 1 to the tail, one step per point, then the tail is flattened.</summary>
    public IEnumerator LengthenAnimation(Cable cable)
    {
        var spline = cable.Spline;
        // One routine for the whole bulge (a routine per step would be garbage while the cable is played):
        // each step eases at the ends of frames, and the next begins after the following frame's update.
        for (int index = 1; index < spline.PointCount; index++)
        {
            if (index > 1) yield return null;
            float elapsed = 0f;
            bool cut = false;
            while (elapsed < BulgeStepSeconds)
            {
                if (index >= spline.PointCount) { cut = true; break; }
                float t = Clock.DeltaTime * BulgeSharpness;
                spline.SetPointSize(index - 1, MathUtil.Lerp(spline.GetPointSize(index - 1), RestingSize, t));
                spline.SetPointSize(index, MathUtil.Lerp(spline.GetPointSize(index), SwellTowards, t));
                elapsed += Clock.DeltaTime;
                GlowBetween(cable, index, elapsed / BulgeStepSeconds);
                yield return WaitForEndOfFrame.Instance;
            }
            if (cut || index >= spline.PointCount) continue;
            spline.SetPointSize(index - 1, RestingSize);
            spline.SetPointSize(index, BulgeSize);
        }
        if (spline.PointCount > 0) spline.SetPointSize(spline.PointCount - 1, RestingSize);
    }

    private void GlowBetween(Cable cable, int index, float progress)
    {
        if (swallowGlow is not { IsAlive: true } glow) return;
        var segments = cable.CableSegments;
        if (index >= segments.Count) return;
        var from = segments[index - 1].Transform.Position;
        var to = segments[index].Transform.Position;
        glow.ShowAt(Vector3.Lerp(from, to, MathF.Min(1f, progress)));
    }

    /// <summary>Appends one segment: a copy of the tail, joined to it, with its own control point and the bulb.</summary>
    public IEnumerator LengthenLogic(Cable cable)
    {
        var segments = cable.CableSegments;
        CollectiblesCounter.SetCableLength(segments.Count + 1);
        var anchor = segments[^1];
        var added = anchor.Clone(cable.Transform);
        added.AttacheTo(anchor);
        segments.Add(added);
        AddPointToSpline(added, cable);
        if (cable.Bulb is { } bulb)
        {
            bulb.Transform.SetParent(added.Transform, worldPositionStays: true);
            bulb.MoveToLocalOrigin();
        }
        cable.TubeGenerator.Regenerate = true;
        yield return null;
    }

    public void AddPointToSpline(CableSegment newCableSegment, Cable cable)
    {
        var spline = cable.Spline;
        spline.AddPoint(new SplinePoint(Vector3.Zero, Vector3.UnitY, Vector3.Zero, Vector3.Zero, 0f, Color.White), SplineSpace.World);
        int last = spline.PointCount - 1;
        newCableSegment.SplineNode.ClearConnections();
        var segments = cable.CableSegments;
        segments[^2].SplineNode.AddConnection(spline, last - 1);
        newCableSegment.SplineNode.AddConnection(spline, last);
        StartRoutine(IncreaseSplinePointSizeAnimated(spline, last, NewPointGrowSeconds));
    }

    public IEnumerator IncreaseSplinePointSizeAnimated(Spline spline, int index, float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            if (index >= spline.PointCount) yield break;
            spline.SetPointSize(index, MathUtil.Lerp(spline.GetPointSize(index), RestingSize, Clock.DeltaTime * GrowSharpness));
            elapsed += Clock.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        if (index < spline.PointCount) spline.SetPointSize(index, RestingSize);
    }
}
