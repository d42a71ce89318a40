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
    private readonly TrackMap map;
    private Vector3 lastHead;
    private float waitedSeconds;

    public AutopilotSteering(TrackMap map) { this.map = map; }

    /// <summary>What the steering is doing, for the log and the tests.</summary>
    public string Intent { get; private set; } = "";

    public FinalSocket? Target { get; private set; }

    public Vector2 Decide(Vector3 head, float deltaTime)
    {
        var velocity = deltaTime > 0 ? (head - lastHead) / deltaTime : Vector3.Zero;
        lastHead = head;
        float hz = head.Z;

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
                if (ahead is > -2.5f and < 4.5f) stayLow = true;
                continue;
            }
            if (ahead is < 0.6f or > 4.2f) continue;
            var shuttle = blade.GetComponent<Shuttle>();
            if (shuttle is not null)
            {
                // Go only while the saw sinks into its slot, so it is away for as long as possible.
                if (shuttle.Amount < 0.35f || ahead < 2.2f && shuttle.Amount < 0.6f)
                {
                    waitedSeconds += deltaTime;
                    if (waitedSeconds < 6f) return Say("waiting for the saw", Vector2.Zero);
                }
                continue;
            }
            return Say("over a saw", new Vector2(0.9f, 1f));
        }
        waitedSeconds = stayLow ? 0 : waitedSeconds;

        foreach (var hammer in map.Hammers)
        {
            if (!hammer.IsAlive) continue;
            float hzHammer = hammer.Transform.Position.Z;
            float ahead = hzHammer - hz;
            if (ahead is < 1.2f or > 4f) continue;
            float angle = Quat.ToEuler(hammer.Transform.Rotation).Y;
            angle = (angle % 360f + 360f) % 360f;
            // The head crosses the lane halfway round; set off just after it has passed.
            if (angle is < 195f or > 320f) return Say("waiting for the hammer", Vector2.Zero);
        }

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
