using System.Numerics;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Leveling.LevelGeneration;
using _Drenvik_.Scripts.Game.Obstacles;
using _Drenvik_.Scripts.Game.Socket;
using Engine.Physics;

namespace _Drenvik_.Scripts.Game.Autopilot;

/// <summary>
/// What the autopilot knows of a level, read from the scene once it is built: the track's height
/// along the lane (or a gap), the blades, hammers and moving sockets, and the final sockets.
/// </summary>
public sealed class TrackMap
{
    /// <summary>Samples of the floor height per metre of Z; NaN where there is no floor (a gap).</summary>
    private const float Step = 0.25f;

    private float[] floor = Array.Empty<float>();
    private float firstZ;

    public List<TrackPiece> Pieces { get; } = new();
    public List<SharpObstacle> Blades { get; } = new();
    public List<Hammer> Hammers { get; } = new();
    public List<MovingSocket> MovingSockets { get; } = new();
    public List<FinalSocket> FinalSockets { get; } = new();

    /// <summary>The track's building blocks from start to finish, each with where it begins along Z (a hand-built level is one block).</summary>
    public List<(string Name, float StartZ)> Blocks { get; } = new();

    public float StartZ => firstZ;
    public float EndZ => firstZ + floor.Length * Step;

    public static TrackMap Scan(Runtime runtime)
    {
        var map = new TrackMap();
        foreach (var p in runtime.FindObjectsOfType<TrackPiece>()) if ((p.IsActiveAndEnabled || p.SceneObject.ActiveInHierarchy) && !p.chute) map.Pieces.Add(p);
        map.Blades.AddRange(runtime.FindObjectsOfType<SharpObstacle>());
        map.Hammers.AddRange(runtime.FindObjectsOfType<Hammer>());
        map.MovingSockets.AddRange(runtime.FindObjectsOfType<MovingSocket>());
        map.FinalSockets.AddRange(runtime.FindObjectsOfType<FinalSocket>());
        map.BuildProfile();
        map.FindBlocks(runtime);
        return map;
    }

    private void FindBlocks(Runtime runtime)
    {
        var generator = runtime.FindObjectOfType<LevelGenerator>();
        if (generator is not null)
        {
            for (int i = 0; i < generator.SpawnedBlocks.Count; i++)
            {
                var copy = generator.SpawnedBlocks[i];
                float start = copy.StartPoint?.Position.Z ?? copy.Transform.Position.Z;
                Blocks.Add((generator.ChosenTemplates[i].Name, start));
            }
            if (generator.SpawnedFinish is { } finish) Blocks.Add((generator.ChosenFinish?.Name ?? "Finish", finish.StartPoint?.Position.Z ?? finish.Transform.Position.Z));
            return;
        }
        Blocks.Add(("Level " + LevelCounter.CurrentLevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), StartZ));
        if (runtime.FindObjectOfType<FinishBlock>() is { } end) Blocks.Add((end.Name, end.Transform.Position.Z));
    }

    public float BlockStartAt(float z)
    {
        float start = Blocks.Count > 0 ? Blocks[0].StartZ : StartZ;
        for (int i = 1; i < Blocks.Count; i++) if (z >= Blocks[i].StartZ) start = Blocks[i].StartZ;
        return start;
    }

    /// <summary>The name of the block that <paramref name="z"/> lies in (the first one before the track, the last one past it).</summary>
    public string BlockAt(float z)
    {
        if (Blocks.Count == 0) return "";
        int at = 0;
        for (int i = 1; i < Blocks.Count; i++) if (z >= Blocks[i].StartZ) at = i;
        return Blocks[at].Name;
    }

    private void BuildProfile()
    {
        if (Pieces.Count == 0) return;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var p in Pieces)
        {
            float z = p.Transform.Position.Z;
            min = MathF.Min(min, z);
            max = MathF.Max(max, z + p.length);
        }
        firstZ = min;
        floor = new float[(int)MathF.Ceiling((max - min) / Step) + 1];
        Array.Fill(floor, float.NaN);
        foreach (var p in Pieces)
        {
            var origin = p.Transform.Position;
            for (int i = 0; i < floor.Length; i++)
            {
                float z = firstZ + i * Step;
                float along = z - origin.Z;
                if (along < -0.01f || along > p.length + 0.01f) continue;
                float top = origin.Y + p.TopAt(along);
                if (float.IsNaN(floor[i]) || top > floor[i]) floor[i] = top;
            }
        }
    }

    /// <summary>The floor's height at <paramref name="z"/>, or NaN over a gap or off the track.</summary>
    public float FloorAt(float z)
    {
        int i = (int)MathF.Round((z - firstZ) / Step);
        return i < 0 || i >= floor.Length ? float.NaN : floor[i];
    }

    /// <summary>The highest floor between the two Z values (NaN if there is none).</summary>
    public float HighestFloor(float fromZ, float toZ)
    {
        float best = float.NaN;
        for (float z = fromZ; z <= toZ; z += Step)
        {
            float h = FloorAt(z);
            if (!float.IsNaN(h) && (float.IsNaN(best) || h > best)) best = h;
        }
        return best;
    }

    /// <summary>Where the next gap begins after <paramref name="fromZ"/>, within <paramref name="range"/>; NaN if none.</summary>
    public float NextGapStart(float fromZ, float range)
    {
        for (float z = fromZ; z <= fromZ + range; z += Step)
            if (float.IsNaN(FloorAt(z)) && z < EndZ - Step) return z;
        return float.NaN;
    }

    /// <summary>Where the floor resumes after a gap that begins at <paramref name="gapStart"/>.</summary>
    public float GapEnd(float gapStart)
    {
        for (float z = gapStart; z < EndZ; z += Step)
            if (!float.IsNaN(FloorAt(z))) return z;
        return EndZ;
    }

    /// <summary>The blade's cutting circle: its centre and radius.</summary>
    public static (Vector3 Centre, float Radius) BladeCircle(SharpObstacle blade)
    {
        var sphere = blade.GetComponent<SphereCollider>();
        return (blade.Transform.Position + (sphere?.Center ?? Vector3.Zero), sphere?.Radius ?? 1f);
    }

    /// <summary>Where a hammer's head is now.</summary>
    public static Vector3 HammerHead(Hammer hammer)
    {
        var head = hammer.Transform.Find("Head");
        return head?.Position ?? hammer.Transform.Position;
    }
}
