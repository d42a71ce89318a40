/*
 * Holds one frame's render data and moves it to and from a compact binary file. Write and Read
 * mirror each other value by value: the file has no field names or tags, so a value added, dropped
 * or moved in one must change the same way in the other, or everything after it is misread. Each
 * list is preceded by its count, and draws refer to meshes by their position in the mesh list. The
 * short helpers at the end fix the component order of vectors, rotations and colours for both
 * directions.
 */
using System.Numerics;
using Engine.Rendering;

namespace Window.Benchmarks;

/// <summary>
/// What one frame of a level draws, frozen: every visible mesh with its materials and drawn pose, the
/// camera, the sun, the lighting and shadow settings, and the UI's draw commands (as plain shapes: the
/// count and the covered area, not the glyphs or pictures). Written by the game benchmark from the
/// game's own render list, read by the bare window. Textures are left out (the surfaces draw untextured).
/// </summary>
public sealed class DrawCapture
{
    /// <summary>
    /// Written first and compared first on reading. Nothing else in the file tells its layout, so
    /// if the layout changes while this text stays, older files pass the check and are misread.
    /// </summary>
    private const string Magic = "DRAWCAP1";

    /// <summary>
    /// The values of one material slot of a draw, held as plain data so that no live material is
    /// needed to store or read them.
    /// </summary>
    public sealed record Part(Color Color, Color Emission, ShaderKind Shader, SurfaceType Surface, float Smoothness, bool DoubleSided, Vector2 TextureScale, Vector2 TextureOffset);

    /// <summary>
    /// Mesh is an index into Meshes, not a reference, so removing or reordering meshes after draws
    /// were added would point draws at the wrong shape.
    /// </summary>
    public sealed record Draw(int Mesh, Vector3 Position, Quaternion Rotation, Vector3 Scale, bool CastShadows, Part[] Materials);

    public List<Mesh> Meshes { get; } = new();
    public List<Draw> Draws { get; } = new();
    public List<UIDrawCommand> UI { get; } = new();
    public int ScreenWidth, ScreenHeight;
    public Vector3 CameraPosition;
    public Quaternion CameraRotation = Quaternion.Identity;
    public float FieldOfView = 60f, NearClip = 0.1f, FarClip = 400f, CloudCover, CloudHeight = -40f;
    public CameraBackground Background;
    public Color ClearColor, SkyTopColor;
    public bool HasLight;
    public Quaternion LightRotation = Quaternion.Identity;
    public Color LightColor = Color.White;
    public float LightIntensity = 1f;
    public Color AmbientSky, AmbientGround;
    public float FogStart, FogEnd, ShadowDistance;
    /// <summary>
    /// Null means no band is set; the file keeps that apart from a band of 0 to 0 by a flag.
    /// </summary>
    public (float Floor, float Ceiling)? ShadowBand;
    public string Level = "";

    /// <summary>
    /// Replaces any file already at the path. A failure part way leaves a shortened file behind,
    /// which still begins with the right marker.
    /// </summary>
    public void Write(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Magic);
        w.Write(Level);
        w.Write(ScreenWidth); w.Write(ScreenHeight);
        W(w, CameraPosition); W(w, CameraRotation);
        w.Write(FieldOfView); w.Write(NearClip); w.Write(FarClip); w.Write(CloudCover); w.Write(CloudHeight);
        w.Write((int)Background); W(w, ClearColor); W(w, SkyTopColor);
        w.Write(HasLight); W(w, LightRotation); W(w, LightColor); w.Write(LightIntensity);
        W(w, AmbientSky); W(w, AmbientGround);
        w.Write(FogStart); w.Write(FogEnd); w.Write(ShadowDistance);
        // The two floats are written even without a band, as zeros, so this record has the same
        // size either way.
        w.Write(ShadowBand.HasValue); w.Write(ShadowBand?.Floor ?? 0f); w.Write(ShadowBand?.Ceiling ?? 0f);

        w.Write(Meshes.Count);
        foreach (var m in Meshes)
        {
            // Mesh arrays may be longer than the part in use, so only the used front is stored:
            // with 100 slots and 60 used, 60 vertices are written and the mesh read back has
            // exactly 60.
            int vertices = m.UsedVertexCount, indices = m.UsedIndexCount;
            w.Write(vertices);
            for (int i = 0; i < vertices; i++) W(w, m.Vertices[i]);
            // An optional attribute is stored only if it covers every used vertex. With 60
            // vertices and 40 normals the flag is false and no normals follow, so the reader never
            // expects a partial array.
            bool normals = m.Normals.Length >= vertices, uvs = m.UVs.Length >= vertices, colors = m.Colors is { } c && c.Length >= vertices;
            w.Write(normals); if (normals) for (int i = 0; i < vertices; i++) W(w, m.Normals[i]);
            w.Write(uvs); if (uvs) for (int i = 0; i < vertices; i++) { w.Write(m.UVs[i].X); w.Write(m.UVs[i].Y); }
            w.Write(colors); if (colors) for (int i = 0; i < vertices; i++) W(w, m.Colors![i]);
            w.Write(indices);
            for (int i = 0; i < indices; i++) w.Write(m.Triangles[i]);
            w.Write(m.SubMeshCount);
            for (int i = 0; i < m.SubMeshCount; i++) { var s = m.GetSubMesh(i); w.Write(s.IndexStart); w.Write(s.IndexCount); }
        }
        w.Write(Draws.Count);
        foreach (var d in Draws)
        {
            w.Write(d.Mesh); W(w, d.Position); W(w, d.Rotation); W(w, d.Scale); w.Write(d.CastShadows);
            w.Write(d.Materials.Length);
            foreach (var p in d.Materials)
            {
                W(w, p.Color); W(w, p.Emission); w.Write((int)p.Shader); w.Write((int)p.Surface); w.Write(p.Smoothness); w.Write(p.DoubleSided);
                w.Write(p.TextureScale.X); w.Write(p.TextureScale.Y); w.Write(p.TextureOffset.X); w.Write(p.TextureOffset.Y);
            }
        }
        // A command's kind and circle mask are not stored; Read gives each command the same fixed
        // values for them.
        w.Write(UI.Count);
        foreach (var u in UI)
        {
            w.Write(u.Center.X); w.Write(u.Center.Y); w.Write(u.Size.X); w.Write(u.Size.Y); w.Write(u.Rotation);
            W(w, u.Color); w.Write(u.Saturation); w.Write((int)u.Shape); w.Write(u.CornerRadius);
            W(w, u.Visible); w.Write(u.Clipped); W(w, u.Clip);
        }
    }

    /// <summary>
    /// Rebuilds a capture in the exact order Write used. A wrong marker throws
    /// InvalidDataException, and a file that ends too early throws EndOfStreamException from the
    /// reader.
    /// </summary>
    public static DrawCapture Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (r.ReadString() != Magic) throw new InvalidDataException($"{path} is not a draw capture.");
        // Initialisers run in the order they are written here, so this order is part of the file
        // format; sorting the members would swap the width and height or break the string.
        var c = new DrawCapture { Level = r.ReadString(), ScreenWidth = r.ReadInt32(), ScreenHeight = r.ReadInt32() };
        c.CameraPosition = V3(r); c.CameraRotation = Q(r);
        c.FieldOfView = r.ReadSingle(); c.NearClip = r.ReadSingle(); c.FarClip = r.ReadSingle(); c.CloudCover = r.ReadSingle(); c.CloudHeight = r.ReadSingle();
        c.Background = (CameraBackground)r.ReadInt32(); c.ClearColor = C(r); c.SkyTopColor = C(r);
        c.HasLight = r.ReadBoolean(); c.LightRotation = Q(r); c.LightColor = C(r); c.LightIntensity = r.ReadSingle();
        c.AmbientSky = C(r); c.AmbientGround = C(r);
        c.FogStart = r.ReadSingle(); c.FogEnd = r.ReadSingle(); c.ShadowDistance = r.ReadSingle();
        // Both floats are read even when the flag is false, because Write always puts them there;
        // skipping them would shift every later value.
        bool band = r.ReadBoolean(); float floor = r.ReadSingle(), ceiling = r.ReadSingle();
        c.ShadowBand = band ? (floor, ceiling) : null;

        int meshes = r.ReadInt32();
        for (int k = 0; k < meshes; k++)
        {
            int vertices = r.ReadInt32();
            var m = new Mesh("Captured") { Vertices = new Vector3[vertices] };
            for (int i = 0; i < vertices; i++) m.Vertices[i] = V3(r);
            // Each flag is read whether or not data follows it. An attribute flagged false is left
            // as the new mesh made it.
            if (r.ReadBoolean()) { m.Normals = new Vector3[vertices]; for (int i = 0; i < vertices; i++) m.Normals[i] = V3(r); }
            if (r.ReadBoolean()) { m.UVs = new Vector2[vertices]; for (int i = 0; i < vertices; i++) m.UVs[i] = new Vector2(r.ReadSingle(), r.ReadSingle()); }
            if (r.ReadBoolean()) { m.Colors = new Color[vertices]; for (int i = 0; i < vertices; i++) m.Colors[i] = C(r); }
            int indices = r.ReadInt32();
            m.Triangles = new int[indices];
            for (int i = 0; i < indices; i++) m.Triangles[i] = r.ReadInt32();
            int parts = r.ReadInt32();
            var sub = new SubMesh[parts];
            for (int i = 0; i < parts; i++) sub[i] = new SubMesh(r.ReadInt32(), r.ReadInt32());
            // The ranges are read in any case to keep the stream in step, but are applied only
            // when there are several; with one or none the mesh keeps its default division.
            if (parts > 1) m.SetSubMeshes(sub);
            c.Meshes.Add(m);
        }
        int draws = r.ReadInt32();
        for (int k = 0; k < draws; k++)
        {
            int mesh = r.ReadInt32();
            var position = V3(r); var rotation = Q(r); var scale = V3(r); bool casts = r.ReadBoolean();
            var parts = new Part[r.ReadInt32()];
            // Arguments are evaluated left to right, so their order here is the read order. Each
            // part takes 61 bytes: 32 for two colours, 8 for two enum numbers, 4 for smoothness, 1
            // for the flag and 16 for the texture scale and offset.
            for (int i = 0; i < parts.Length; i++)
                parts[i] = new Part(C(r), C(r), (ShaderKind)r.ReadInt32(), (SurfaceType)r.ReadInt32(), r.ReadSingle(), r.ReadBoolean(),
                    new Vector2(r.ReadSingle(), r.ReadSingle()), new Vector2(r.ReadSingle(), r.ReadSingle()));
            c.Draws.Add(new Draw(mesh, position, rotation, scale, casts, parts));
        }
        int ui = r.ReadInt32();
        for (int k = 0; k < ui; k++)
        {
            // Whatever a command drew in the game, it comes back as a plain shape with its
            // captured place, size, colour and clipping.
            c.UI.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Shape,
                Center = new Vector2(r.ReadSingle(), r.ReadSingle()), Size = new Vector2(r.ReadSingle(), r.ReadSingle()), Rotation = r.ReadSingle(),
                Color = C(r), Saturation = r.ReadSingle(), Shape = (SpriteShape)r.ReadInt32(), CornerRadius = r.ReadSingle(),
                Visible = V4(r), Clipped = r.ReadBoolean(), Clip = V4(r), CircleMask = -1,
            });
        }
        return c;
    }

    /// <summary>
    /// These overloads write bare components with no type mark, 12 bytes for a Vector3, so each
    /// needs the matching reader below with the same component order.
    /// </summary>
    private static void W(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static void W(BinaryWriter w, Vector4 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W); }
    private static void W(BinaryWriter w, Quaternion q) { w.Write(q.X); w.Write(q.Y); w.Write(q.Z); w.Write(q.W); }
    private static void W(BinaryWriter w, Color c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
    private static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Vector4 V4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Quaternion Q(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Color C(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
