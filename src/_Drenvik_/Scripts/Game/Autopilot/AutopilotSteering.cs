using System.Numerics;
using _Drenvik_.Scripts.Game.Obstacles;
using _Drenvik_.Scripts.Game.Socket;

namespace _Drenvik_.Scripts.Game.Autopilot;

/// <summary>
/// Chooses the joystick's direction from what lies ahead of the cable's head, the way a decent
/// player would: crawl forward, lift the head for steps and gaps, stay low under hanging saws, wait
/// for rising saws and hammers, ride moving sockets, and lift into the richest final socket.
/// </summary>
public sealed class AutopilotSteering
{
    /// <summary>How much of the cable behind the head must get past a hazard before it may strike (about four segments).</summary>
    private const float FrontLength = 5.5f;
    /// <summary>Half the stretch of lane a hammer's head passes over (its arc crosses the lane at a slant).</summary>
    private const float SweepHalfWidth = 3.0f;
    /// <summary>How far the head must be past a hammer's sweep before the hammer comes round again.</summary>
    private const float HammerClearance = 0.8f;
    /// <summary>
    /// How far short of a hammer's sweep the cable stops and waits: close, so the dash through is short
    /// (the hammer's head leaves the lane on this side, but over the half of the sweep nearer the post).
    /// </summary>
    private const float HammerWaitDistance = 0.6f;
    /// <summary>Seconds either side of the half turn in which the hammer's head is over the lane (a quarter of a 3 s turn).</summary>
    private const float SweepHalfSeconds = 0.375f;

    private readonly TrackMap map;
    private Vector3 lastHead;
    private float speed = 6f;
    private float stuckSeconds;
    private bool backingOff;
    private float progressMark;
    private float waitedSeconds;
    private Hammer? committedTo;
    private float committedSeconds;

    public AutopilotSteering(TrackMap map) { this.map = map; }

    /// <summary>What the steering is doing, for the log and the tests.</summary>
    public string Intent { get; private set; } = "";

    /// <summary>What the steering meant to do, under any wriggling free: the reason given when a level is given up.</summary>
    public string Plan { get; private set; } = "";

    public FinalSocket? Target { get; private set; }

    public Vector2 Decide(Vector3 head, float deltaTime)
    {
        var wanted = DecideFreely(head, deltaTime);
        Plan = Intent;
        // A cable that should be crawling but has not moved for a while is caught on something (an
        // edge it hangs over, say): rear its head up and forward for a moment to change how it pulls.
        if (wanted.X > 0.5f && MathF.Abs(head.Z - progressMark) < 0.25f) stuckSeconds += deltaTime;
        else { stuckSeconds = 0; progressMark = head.Z; }
        if (stuckSeconds > 1.2f)
        {
            if (stuckSeconds > 2.4f) { stuckSeconds = 0; progressMark = head.Z; }
            return Say("wriggling free", stuckSeconds < 1.8f ? new Vector2(0.5f, 1f) : new Vector2(1f, -0.6f));
        }
        return wanted;
    }

    private Vector2 DecideFreely(Vector3 head, float deltaTime)
    {
        var velocity = deltaTime > 0 ? (head - lastHead) / deltaTime : Vector3.Zero;
        lastHead = head;
        float hz = head.Z;
        // Cruising speed along the track, for timing the hazards; a stopped cable gets going within a few steps.
        if (velocity.Z > 2f) speed = MathUtil.Lerp(speed, Math.Clamp(velocity.Z, 5f, 7f), 0.1f);

        foreach (var ms in map.MovingSockets)
        {
            if (!ms.IsAlive) continue;
            if (ms.IsCarrying) return Say("riding", Vector2.Zero);
            if (ms.TargetPlug is not null) continue;
            var at = ms.Transform.Position;
            float ahead = at.Z - hz;
            if (ahead is > -0.5f and < 5f)
                return Say("into moving socket", new Vector2(1f, Math.Clamp((at.Y - head.Y) * 1.2f, -0.6f, 0.8f)));
        }

        Target = ChooseTarget();
        if (Target is not null)
        {
            var s = Target.Transform.Position;
            float face = s.Z - 2.6f;
            float hole = s.Y + 1.85f;
            // Slipped under the plate: back off and try again.
            if (hz > face + 0.3f || backingOff && hz > face - 2.5f)
            {
                backingOff = true;
                return Say("backing off the socket", new Vector2(-0.8f, -0.2f));
            }
            backingOff = false;
            if (hz > face - 3.2f)
                return Say("into the chosen socket", new Vector2(0.55f, Math.Clamp((hole + 0.3f - head.Y) * 1.5f, -0.3f, 1f)));
        }

        bool stayLow = false;
        foreach (var blade in map.Blades)
        {
            if (!blade.IsAlive) continue;
            var (c, r) = TrackMap.BladeCircle(blade);
            float floor = map.FloorAt(c.Z);
            float ahead = c.Z - hz;
            bool hanging = !float.IsNaN(floor) && c.Y - r > floor + 0.4f;
            if (hanging)
            {
                if (ahead is > -3f and < 6.5f) stayLow = true;
                continue;
            }
            if (ahead is < 0.6f or > 4.2f) continue;
            var shuttle = blade.GetComponent<Shuttle>();
            if (shuttle is not null)
            {
                // Go only if the saw will be down when the head gets there, and stay down while the front passes.
                float distance = MathF.Max(0f, c.Z - r - hz);
                float arrive = distance / speed + 0.1f;
                float needed = (2 * r + FrontLength) / speed;
                if (shuttle.AwayFor(arrive) < needed)
                {
                    waitedSeconds += deltaTime;
                    if (waitedSeconds < 12f) return Say("waiting for the saw", distance > 2.5f ? new Vector2(0.35f, 0f) : Vector2.Zero);
                }
                continue;
            }
            return Say("over a saw", new Vector2(0.9f, 1f));
        }
        waitedSeconds = stayLow ? 0 : waitedSeconds;

        if (HammerAhead(hz, deltaTime) is { } hammerMove) return hammerMove;

        float floorHere = map.FloorAt(hz);
        float gap = map.NextGapStart(hz, 3.5f);
        if (!float.IsNaN(gap) && gap - hz < 2.2f)
        {
            float far = map.FloorAt(map.GapEnd(gap) + 0.5f);
            float lift = float.IsNaN(far) ? 0.6f : Math.Clamp(0.55f + (far - (float.IsNaN(floorHere) ? head.Y : floorHere)) * 0.5f, 0.3f, 1f);
            return Say("jumping a gap", new Vector2(1f, stayLow ? 0f : lift));
        }

        if (!float.IsNaN(floorHere))
        {
            float higher = map.HighestFloor(hz + 0.4f, hz + 2.6f);
            if (!float.IsNaN(higher) && higher > floorHere + 0.2f)
                return Say("climbing", new Vector2(0.85f, stayLow ? 0.2f : Math.Clamp(0.5f + (higher - floorHere) * 0.5f, 0.5f, 1f)));
        }

        if (Target is not null)
        {
            // Stay under the plates of the sockets before the one wanted.
            foreach (var other in map.FinalSockets)
            {
                if (other == Target) continue;
                float face = other.Transform.Position.Z - 2.6f;
                if (face - hz is > -1.5f and < 4f) stayLow = true;
            }
        }
        return stayLow ? Say("keeping low", new Vector2(1f, -0.35f)) : Say("forward", new Vector2(1f, 0.05f));
    }

    /// <summary>
    /// Hammers, as a player who has watched one turn passes them: wait short of the sweep while the head
    /// crosses the lane, go the moment it has left the lane if the head can be through before it comes
    /// round again, and once going, keep going (stopping halfway is what gets a cable knocked back).
    /// A hammer does not hurt: only the head must be through; a knock on the body behind is harmless.
    /// Null when the way is free (the rest of the steering, gaps and steps, goes on as usual).
    /// </summary>
    private Vector2? HammerAhead(float hz, float deltaTime)
    {
        if (committedTo is not null)
        {
            committedSeconds += deltaTime;
            float end = committedTo.Transform.Position.Z + SweepHalfWidth + HammerClearance;
            if (!committedTo.IsAlive || hz > end || committedSeconds > 4f) committedTo = null;
            else return null;
        }
        Hammer? next = null;
        float before = float.MaxValue;
        foreach (var hammer in map.Hammers)
        {
            if (!hammer.IsAlive) continue;
            float b = hammer.Transform.Position.Z - SweepHalfWidth - hz;
            if (b < -2 * SweepHalfWidth || b > 5.5f || b >= before) continue;
            next = hammer;
            before = b;
        }
        if (next is null) return null;
        // Inside the sweep already: the quickest way out is forward.
        if (before < 0f) { Commit(next); return null; }
        float untilSweep = next.SecondsUntilHalfTurn();
        float turn = next.RotationDuration;
        // The head leaves the lane a quarter turn's half after crossing its middle.
        bool laneClear = untilSweep < turn - SweepHalfSeconds;
        float needed = (before + 2 * SweepHalfWidth + HammerClearance) / MathF.Max(speed, 5.5f);
        if (laneClear && needed < untilSweep - SweepHalfSeconds - 0.1f)
        {
            Commit(next);
            return null;
        }
        return Say("waiting for the hammer", before > HammerWaitDistance ? new Vector2(0.35f, 0f) : Vector2.Zero);
    }

    private void Commit(Hammer hammer)
    {
        if (committedTo == hammer) return;
        committedTo = hammer;
        committedSeconds = 0;
    }

    private FinalSocket? ChooseTarget()
    {
        FinalSocket? best = null;
        foreach (var s in map.FinalSockets)
        {
            if (!s.IsAlive || !s.ShouldTrigger) continue;
            if (best is null || s.GemsCount > best.GemsCount) best = s;
        }
        return best;
    }

    private Vector2 Say(string intent, Vector2 direction)
    {
        Intent = intent;
        return direction;
    }
}
