/*
 * Turns a RenderWorld into a finished frame: Render sorts the active cameras, refreshes or reuses
 * the sun's shadow map for the first of them, draws the world once per camera and puts the UI on
 * top. DrawWorld binds the world shader and sets what is common to a camera, then DrawPart adds
 * what differs per mesh part; the view and projection fields carry the camera's matrices between
 * them and DrawSky. Raw rlgl calls and raylib's own batch take turns on the same GL state, so the
 * flushes, the rebinding and the order of the passes matter. Meshes are uploaded as they are first
 * drawn and kept until Dispose, which needs the window's GL context just as the constructor does.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Draws the render world with raylib: a sky, opaque meshes with the lit shader, transparent
/// ones far to near, particles as camera-facing billboards, then the UI. Needs a window.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>
    /// One material slot of a transparent renderer, put aside until the opaque parts are drawn.
    /// Being a struct, it sits inside the list's own array, so refilling the list allocates nothing
    /// once that has grown.
    /// </summary>
    private struct TransparentDraw
    {
        public MeshRenderer Renderer;
        public int Slot;
        /// <summary>
        /// Squared distance from the eye to the renderer's position: sorting needs only the order,
        /// so the square root is saved (5 units away is stored as 25).
        /// </summary>
        public float Distance;
    }

    private readonly Shader worldShader;
    /// <summary>
    /// Uniform locations in worldShader, looked up once because they stay fixed after linking. A
    /// name the shader does not have gives -1, and GL ignores values set there, so a misspelt name
    /// fails without an error.
    /// </summary>
    private readonly int locMvp, locModel, locNormal, locUV, locColor, locEmission, locLightDir, locLightColor,
        locAmbientSky, locAmbientGround, locViewPos, locSmoothness, locLit, locFogColor, locFogRange, locTexture,
        locLightVP, locNormalOffset, locShadowMap, locShadowsOn, locShadowWide, locShadowParams, locShadowedDirect;
    private readonly Shader depthShader, skyShader;
    private readonly int locSkyScreen, locSkyEye, locSkyForward, locSkyRight, locSkyUp, locSkyTop, locSkyBottom, locSkyPitch,
        locSkyCloudHeight, locSkyCloudCover;
    private readonly int locDepthMvp;
    private readonly ShadowMap shadowMap = new();
    /// <summary>
    /// Keyed by reference, so two meshes with equal contents keep separate buffers. The shadow pass
    /// and DrawPart share the entries, and whichever meets a mesh first creates its entry.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly RaylibTextures textures = new();
    private readonly RaylibUIRenderer ui;
    private readonly List<Camera> cameraOrder = new();
    private readonly List<TransparentDraw> transparent = new();
    private readonly Texture particleDot = Texture.SoftDot("Particle");
    private readonly Texture cloudNoise = CloudNoise.Make();
    private readonly Material fallback = new("Default", new Color(0.8f, 0.8f, 0.8f));
    /// <summary>
    /// The current camera's matrices, in System.Numerics' row-vector layout. DrawWorld sets them
    /// before anything reads them; they are transposed wherever they are handed to rlgl.
    /// </summary>
    private Matrix4x4 view, projection;
    /// <summary>
    /// The camera the shadow map was fitted to, or null when this frame has no usable map. Other
    /// cameras are drawn unshadowed, as the map covers only this one's view.
    /// </summary>
    private Camera? shadowCamera;
    private readonly ShadowSchedule shadowSchedule = new();
    /// <summary>
    /// Null until the first Render has asked the driver, then fixed for the life of the backend.
    /// </summary>
    private bool? softwareRenderer;

    public RaylibRenderBackend()
    {
        worldShader = RL.LoadShaderFromMemory(ShaderSources.WorldVertex, ShaderSources.WorldFragment);
        locMvp = Loc("mvp"); locModel = Loc("matModel"); locNormal = Loc("matNormal"); locUV = Loc("uvTransform");
        locColor = Loc("colDiffuse"); locEmission = Loc("emission"); locLightDir = Loc("lightDir"); locLightColor = Loc("lightColor");
        locAmbientSky = Loc("ambientSky"); locAmbientGround = Loc("ambientGround"); locViewPos = Loc("viewPos");
        locSmoothness = Loc("smoothness"); locLit = Loc("lit"); locFogColor = Loc("fogColor"); locFogRange = Loc("fogRange");
        locTexture = Loc("texture0");
        locLightVP = Loc("lightVP"); locNormalOffset = Loc("normalOffset"); locShadowMap = Loc("shadowMap");
        locShadowsOn = Loc("shadowsOn"); locShadowWide = Loc("shadowWide"); locShadowParams = Loc("shadowParams"); locShadowedDirect = Loc("shadowedDirect");
        depthShader = RL.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        locDepthMvp = RL.GetShaderLocation(depthShader, "mvp");
        skyShader = RL.LoadShaderFromMemory(ShaderSources.UIVertex, ShaderSources.SkyFragment);
        locSkyScreen = RL.GetShaderLocation(skyShader, "screenSize"); locSkyEye = RL.GetShaderLocation(skyShader, "eye");
        locSkyForward = RL.GetShaderLocation(skyShader, "forward"); locSkyRight = RL.GetShaderLocation(skyShader, "right");
        locSkyUp = RL.GetShaderLocation(skyShader, "up"); locSkyTop = RL.GetShaderLocation(skyShader, "topColor");
        locSkyBottom = RL.GetShaderLocation(skyShader, "bottomColor"); locSkyPitch = RL.GetShaderLocation(skyShader, "pitchRange");
        locSkyCloudHeight = RL.GetShaderLocation(skyShader, "cloudHeight"); locSkyCloudCover = RL.GetShaderLocation(skyShader, "cloudCover");
        ui = new RaylibUIRenderer(textures);
    }

    /// <summary>Seconds the last Render call took, and bytes it allocated (zero in steady state).</summary>
    public double LastRenderSeconds { get; private set; }
    /// <summary>
    /// Counts the rendering thread only, as the counter behind it is per thread.
    /// </summary>
    public long LastRenderAllocatedBytes { get; private set; }

    /// <summary>While set, frames run without drawing anything (the window is going away).</summary>
    public bool SkipDrawing { get; set; }

    private int Loc(string name) => RL.GetShaderLocation(worldShader, name);

    public void Render(RenderWorld world)
    {
        if (SkipDrawing)
        {
            // Zeroed so that a skipped frame does not go on reporting the cost of the last one
            // drawn.
            LastRenderSeconds = 0;
            LastRenderAllocatedBytes = 0;
            return;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        cameraOrder.Clear();
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled) cameraOrder.Add(cameras[i]);
        // Insertion sort by Depth, lowest first, in place and without allocating. The strict
        // comparison keeps cameras of equal depth in the world's order: depths 2, 0, 0 become 0,
        // 0, 2 with the two zeros unswapped.
        for (int i = 1; i < cameraOrder.Count; i++)
        {
            var c = cameraOrder[i];
            int j = i - 1;
            while (j >= 0 && cameraOrder[j].Depth > c.Depth) { cameraOrder[j + 1] = cameraOrder[j]; j--; }
            cameraOrder[j + 1] = c;
        }
        // The sun's map is drawn before anything else, so switching to it leaves no unfinished work on the screen behind.
        // The renderer is asked once, whatever level was asked for: the run's report names it either way.
        // A software rasteriser pays dearly for every extra pass: unless a level was asked for, the medium one
        // (also when a level is cleared later, the settings' "auto").
        softwareRenderer ??= GlInfo.IsSoftwareRenderer(GlInfo.Renderer());
        // Checked every frame, not only the first, so a level that is cleared during the run is
        // filled in again on the next frame.
        if (world.QualityLevel is null && softwareRenderer == true) world.ApplyQualityLevel(1);
        shadowCamera = null;
        if (cameraOrder.Count > 0 && world.Shadows && world.MainLight is { } sun)
        {
            var camera = cameraOrder[0];
            // When no redraw is due, the map and the frustum stored with it are reused as they
            // stand, so an interval saves the whole extra pass.
            if (!shadowSchedule.Due(camera, world.ShadowMapSize, world.ShadowRefreshInterval))
                shadowCamera = camera;
            else if (DrawShadowMap(world, camera, width / (float)Math.Max(1, height), sun.Transform.Forward))
            {
                // Recorded only after a successful draw; a failed one ends in Forget, so the
                // schedule does not count a map that was never filled.
                shadowSchedule.Drawn(camera, world.ShadowMapSize);
                shadowCamera = camera;
            }
            else shadowSchedule.Forget();
        }
        else shadowSchedule.Forget();
        // With no camera nothing else clears the window, and the UI would be drawn over the
        // previous frame.
        if (cameraOrder.Count == 0) RL.ClearBackground(ToRl(Color.FromHex("#2B3A4A")));
        for (int i = 0; i < cameraOrder.Count; i++)
        {
            // Only the first camera clears, because clearing again would wipe its picture. Later
            // cameras draw over it, without a sky of their own.
            if (i == 0) DrawBackground(cameraOrder[0]);
            DrawWorld(world, cameraOrder[i], width / (float)Math.Max(1, height), sky: i == 0 && cameraOrder[0].Background == CameraBackground.SkyGradient);
        }
        ui.Draw(world.UI);
        LastRenderSeconds = (System.Diagnostics.Stopwatch.GetTimestamp() - start) / (double)System.Diagnostics.Stopwatch.Frequency;
        LastRenderAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
    }

    private static void DrawBackground(Camera camera)
    {
        RL.ClearBackground(ToRl(camera.ClearColor));
        // Empties raylib's batch before the raw rlgl drawing starts, so nothing still queued lands
        // on top of it later.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The sky on every pixel the opaque world left empty: a quad on the far plane, depth-tested, so
    /// the clouds' noise is worked out only where it shows.
    /// </summary>
    private void DrawSky(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var f = Vector3.Normalize(t.Forward);
        // The same right and up the view matrix uses, scaled to the screen's edges.
        var r = Vector3.Normalize(Vector3.Cross(t.Up, f));
        // Needs no normalising: f and r are unit length and at right angles, so their cross
        // product is too.
        var u = Vector3.Cross(f, r);
        // Tangent of half the vertical field of view; dividing by 360 halves the angle and turns
        // degrees into radians at once. 60 degrees gives tan 30 = 0.577, the height of the
        // screen's upper edge at distance 1.
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // The gradient spans the heights of the rays through the screen's top and bottom, so it fills the screen as before.
        float top = Vector3.Normalize(f + u * tan).Y, bottom = Vector3.Normalize(f - u * tan).Y;
        // Flushes what was queued before, so it is drawn with the state it was meant for and not
        // with the sky's.
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(skyShader);
        var screen = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
        RL.SetShaderValue(skyShader, locSkyScreen, screen, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(skyShader, locSkyEye, t.Position, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(skyShader, locSkyForward, f, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(skyShader, locSkyRight, r * (tan * aspect), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(skyShader, locSkyUp, u * tan, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(skyShader, locSkyTop, new Vector3(camera.SkyTopColor.R, camera.SkyTopColor.G, camera.SkyTopColor.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(skyShader, locSkyBottom, new Vector3(camera.ClearColor.R, camera.ClearColor.G, camera.ClearColor.B), ShaderUniformDataType.Vec3);
        // Keeps the range at least 0.01 wide. Looking straight up with a 60 degree view, both rays
        // have height 0.866, so the bottom becomes 0.856 and the range does not shrink to nothing.
        RL.SetShaderValue(skyShader, locSkyPitch, new Vector2(Math.Min(bottom, top - 0.01f), top), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(skyShader, locSkyCloudHeight, camera.CloudHeight, ShaderUniformDataType.Float);
        RL.SetShaderValue(skyShader, locSkyCloudCover, Math.Clamp(camera.CloudCover, 0f, 1f), ShaderUniformDataType.Float);
        // The batch draws with the noise on texture unit 0, where the sampler reads by default.
        Rlgl.SetTexture(textures.Get(cloudNoise).Id);
        // With both matrices at identity the corners below are already clip coordinates: -1 to 1
        // spans the screen, and z = 1 is the far plane, behind all that was drawn.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Leaving the shader mode flushes the batch, so the quad is drawn here, while the identity
        // matrices and the sky shader still apply. The camera's matrices may be put back only
        // after this.
        RL.EndShaderMode();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    private void DrawWorld(RenderWorld world, Camera camera, float aspect, bool sky)
    {
        view = camera.ViewMatrix;
        projection = camera.ProjectionMatrix(aspect);
        var eye = camera.Transform.Position;
        var light = world.MainLight;
        // Without a main light the scene is still lit, by a fixed warm white light slanting
        // downwards.
        var lightDir = light is not null ? light.Transform.Forward : Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f));
        bool shadows = camera == shadowCamera;
        RL.BeginMode3D(new Camera3D(eye, eye + camera.Transform.Forward, camera.Transform.Up, camera.FieldOfView, CameraProjection.Perspective));
        // Replaces the matrices BeginMode3D has just worked out with the engine's own, so batched
        // particles line up with the meshes, which DrawPart transforms by the same two fields.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        // Must come before the uniforms below: rlgl writes them to whichever program is bound.
        Rlgl.EnableShader(worldShader.Id);
        var lightColor = light is not null ? light.Color * light.Intensity : new Color(1, 0.97f, 0.92f);
        SetVec3(locLightDir, lightDir);
        // The shader takes the light at the share that reaches a surface facing it.
        SetVec3(locLightColor, lightColor * LitShading.DirectShare);
        float shadowedDirect = LitShading.ShadowedDirect;
        Rlgl.SetUniform(locShadowedDirect, &shadowedDirect, (int)ShaderUniformDataType.Float, 1);
        SetVec3(locAmbientSky, world.AmbientSky);
        SetVec3(locAmbientGround, world.AmbientGround);
        SetVec3(locViewPos, eye);
        SetVec3(locFogColor, camera.ClearColor);
        var fog = new Vector2(world.FogStart, world.FogEnd);
        Rlgl.SetUniform(locFogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
        int zero = 0;
        Rlgl.SetUniform(locTexture, &zero, (int)ShaderUniformDataType.Int, 1);
        int shadowsOn = shadows ? 1 : 0;
        Rlgl.SetUniform(locShadowsOn, &shadowsOn, (int)ShaderUniformDataType.Int, 1);
        int shadowWide = world.WideShadowFilter ? 1 : 0;
        Rlgl.SetUniform(locShadowWide, &shadowWide, (int)ShaderUniformDataType.Int, 1);
        if (shadows)
        {
            var frustum = shadowMap.Frustum;
            Rlgl.SetUniformMatrix(locLightVP, Matrix4x4.Transpose(frustum.ViewProjection));
            float depthRange = frustum.BoxMax.Z - frustum.BoxMin.Z;
            // One and a half shadow texels in world units, so the offset grows as the map gets
            // coarser.
            float offset = frustum.TexelSize * 1.5f;
            Rlgl.SetUniform(locNormalOffset, &offset, (int)ShaderUniformDataType.Float, 1);
            // The second value is the same 1.5 texels as a share of the light box's depth: texels
            // of 0.02 in a box 60 deep give 0.03 / 60 = 0.0005. The last two mark 80 % and all of
            // the shadow distance, so 50 gives 40 and 50.
            var shadowParams = new Vector4(shadowMap.Size, frustum.TexelSize * 1.5f / depthRange, world.ShadowDistance * 0.8f, world.ShadowDistance);
            Rlgl.SetUniform(locShadowParams, &shadowParams, (int)ShaderUniformDataType.Vec4, 1);
            // The shadow map has unit 1 to itself because DrawPart binds a new texture on unit 0
            // for each part.
            int unit = 1;
            Rlgl.SetUniform(locShadowMap, &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowMap.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Engine meshes face where cross(b - a, c - a) points, which this view shows clockwise.
        Rlgl.SetCullFace(0);
        transparent.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.Mesh is null || !r.IsActiveAndEnabled) continue;
            // A renderer without materials still gets one pass through the loop, drawn with the
            // fallback material.
            int slots = Math.Max(1, r.MaterialCount);
            for (int s = 0; s < slots; s++)
            {
                var m = r.MaterialCount == 0 ? fallback : r.GetDrawMaterial(s);
                if (m.IsTransparent)
                    transparent.Add(new TransparentDraw { Renderer = r, Slot = s, Distance = Vector3.DistanceSquared(r.Transform.Position, eye) });
                else DrawPart(r, m, s);
            }
        }
        // After the opaque parts, so their depth hides the sky, and before the transparent ones,
        // which need it behind them to blend with.
        if (sky)
        {
            DrawSky(camera, aspect);
            // The sky went through raylib's batch, which changes the bound program and textures.
            // The uniforms set above are kept in the program itself, so binding it and the shadow
            // map again is enough.
            Rlgl.EnableShader(worldShader.Id);
            if (shadows)
            {
                Rlgl.ActiveTextureSlot(1);
                Rlgl.EnableTexture(shadowMap.DepthTexture);
                Rlgl.ActiveTextureSlot(0);
            }
        }
        SortTransparent();
        // Transparent parts and particles are still tested against the opaque depth but write
        // none, so a near one does not cut out what is drawn after it.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent.Count; i++)
        {
            var d = transparent[i];
            DrawPart(d.Renderer, d.Renderer.GetDrawMaterial(d.Slot), d.Slot);
        }
        // Particles go through raylib's batch with its own shader, so the world program and its
        // textures are let go first.
        Rlgl.DisableShader();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableBackfaceCulling();
        DrawParticles(world, camera);
        // Gives back the state that raylib's later drawing, the UI included, relies on: depth
        // writes on and back faces culled, the opposite of the engine meshes' setting.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    /// <summary>
    /// Draws what the sun sees of the opaque, lit objects near the view into the shadow map.
    /// False when there is no map to draw into (it could not be made), so the frame goes unshadowed.
    /// </summary>
    private bool DrawShadowMap(RenderWorld world, Camera camera, float aspect, Vector3 lightDir)
    {
        if (!shadowMap.Ensure(world.ShadowMapSize)) return false;
        var t = camera.Transform;
        var frustum = ShadowFrustum.Fit(t.Position, t.Forward, t.Up, camera.FieldOfView, aspect, camera.NearClip,
            Math.Min(world.ShadowDistance, camera.FarClip), lightDir, shadowMap.Size, world.ShadowBand);
        // Stored with the map because DrawWorld looks shadows up through it, also in later frames
        // that reuse the map: matrix and depths must come from the same draw.
        shadowMap.Frustum = frustum;
        var lightVP = frustum.ViewProjection;

        // Anything still in the batch would otherwise be drawn into the shadow map once its
        // framebuffer is bound.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowMap.Framebuffer);
        Rlgl.Viewport(0, 0, shadowMap.Size, shadowMap.Size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        // Both faces: thin blades and open shapes must cast too; the receiver's offsets keep faces clean.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(depthShader.Id);
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || !r.CastShadows || r.Mesh is null || r.MaterialCount == 0 || !r.IsActiveAndEnabled) continue;
            var mesh = r.Mesh;
            if (!meshes.TryGetValue(mesh, out var gpu)) meshes[mesh] = gpu = new GpuMesh();
            gpu.Sync(mesh);
            if (!gpu.Usable) continue;
            var model = world.DrawnMatrix(r);
            var centre = Vector3.Transform(gpu.BoundsCentre, model);
            var scale = r.Transform.LossyScale;
            // Scales the bounding sphere by the largest axis, so it still encloses an unevenly
            // scaled mesh; the absolute values allow for mirrored ones. Radius 2 at scale (1, -3,
            // 0.5) gives 6.
            float radius = gpu.BoundsRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (!frustum.MayCast(centre, radius)) continue;
            bool mvpSet = false;
            // Materials beyond the last sub-mesh are left out here, though DrawPart draws that
            // sub-mesh again for them: a second pass over the same triangles would add no depth.
            int slots = Math.Min(r.MaterialCount, mesh.SubMeshCount);
            for (int s = 0; s < slots; s++)
            {
                var m = r.GetDrawMaterial(s);
                if (m.IsTransparent || m.Shader != ShaderKind.Lit) continue;
                // Set at the first slot that casts, so a renderer with only transparent or unlit
                // materials costs no upload; its other slots share the matrix.
                if (!mvpSet) Rlgl.SetUniformMatrix(locDepthMvp, Matrix4x4.Transpose(model * lightVP));
                mvpSet = true;
                gpu.Draw(mesh.GetSubMesh(s));
            }
        }
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        // Back to the window's size in real pixels, which the map's square viewport had replaced.
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.EnableBackfaceCulling();
        return true;
    }

    /// <summary>
    /// Insertion sort, farthest first, so nearer parts blend over those behind: 4, 25, 9 becomes
    /// 25, 9, 4. Equal distances keep their order, so the slots of one renderer stay in sequence.
    /// </summary>
    private void SortTransparent()
    {
        for (int i = 1; i < transparent.Count; i++)
        {
            var d = transparent[i];
            int j = i - 1;
            while (j >= 0 && transparent[j].Distance < d.Distance) { transparent[j + 1] = transparent[j]; j--; }
            transparent[j + 1] = d;
        }
    }

    /// <summary>
    /// Draws one material slot with the world shader. DrawWorld must have bound that shader, set
    /// view and projection and passed over renderers without a mesh.
    /// </summary>
    private void DrawPart(MeshRenderer r, Material m, int slot)
    {
        var mesh = r.Mesh!;
        if (!meshes.TryGetValue(mesh, out var gpu)) meshes[mesh] = gpu = new GpuMesh();
        gpu.Sync(mesh);
        if (!gpu.Usable) return;
        // A slot past the last sub-mesh draws the last one again, so further materials are layered
        // on it: with two sub-meshes, slots 1 and 2 both draw sub-mesh 1.
        var part = mesh.GetSubMesh(Math.Min(slot, mesh.SubMeshCount - 1));
        var model = r.Transform.DrawnLocalToWorldMatrix;
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(model * view * projection));
        Rlgl.SetUniformMatrix(locModel, Matrix4x4.Transpose(model));
        // Normals need the inverse transpose of the model matrix to stay upright under uneven
        // scale. The shader's layout asks for one more transpose, and the two cancel, so the plain
        // inverse is passed.
        Rlgl.SetUniformMatrix(locNormal, inverse);
        var uv = new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y);
        Rlgl.SetUniform(locUV, &uv, (int)ShaderUniformDataType.Vec4, 1);
        // The struct's memory is read as a vec4, so Color has to begin with four floats in the
        // order the shader expects.
        var color = m.Color;
        Rlgl.SetUniform(locColor, &color, (int)ShaderUniformDataType.Vec4, 1);
        SetVec3(locEmission, m.Emission);
        float smooth = Math.Clamp(m.Smoothness, 0, 1);
        Rlgl.SetUniform(locSmoothness, &smooth, (int)ShaderUniformDataType.Float, 1);
        int lit = m.Shader == ShaderKind.Lit ? 1 : 0;
        Rlgl.SetUniform(locLit, &lit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        // The default texture is a single white pixel, which leaves an untextured material with
        // its plain colour.
        Rlgl.EnableTexture(m.Texture is null ? Rlgl.GetTextureIdDefault() : textures.Get(m.Texture).Id);
        // Set for every part, as the one before may have left culling switched the other way.
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        gpu.Draw(part);
    }

    private void DrawParticles(RenderWorld world, Camera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled) continue;
            // A system below a Canvas is not part of the 3D world, so this pass leaves it out.
            if (ps.SceneObject.GetComponentInParent<Canvas>() is not null) continue;
            var tex = textures.Get(ps.Texture ?? particleDot);
            Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            var particles = ps.Particles;
            for (int k = 0; k < particles.Length; k++)
            {
                ps.Evaluate(particles[k], out float size, out var c);
                // An alpha of 0.002 is about half a step of the 255 in the colour bytes, too faint
                // to be worth a quad.
                if (c.A <= 0.002f || size <= 0) continue;
                var pos = ps.WorldPosition(particles[k]);
                float a = particles[k].Rotation * MathF.PI / 180f;
                // Half the size along each turned axis. At size 2 and no rotation cos is 1 and sin
                // 0, so the corners lie one unit along right and up; at 90 degrees rx becomes up
                // and uy becomes minus right.
                float cos = MathF.Cos(a) * size * 0.5f, sin = MathF.Sin(a) * size * 0.5f;
                var rx = right * cos + up * sin;
                var uy = up * cos - right * sin;
                Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                // Corners run top left, bottom left, bottom right, top right, with v growing
                // downwards as in the texture's rows.
                Vertex(pos - rx + uy, 0, 0);
                Vertex(pos - rx - uy, 0, 1);
                Vertex(pos + rx - uy, 1, 1);
                Vertex(pos + rx + uy, 1, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Draws this system now, while its own blend mode and texture hold, before the next
            // one changes them.
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // The coordinate has to come first: rlgl attaches the current one to a vertex at the
        // moment the vertex is added.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Writes to the bound program, so the world shader must be enabled. The vector is a by-value
    /// parameter on the stack, so its address can be taken without pinning.
    /// </summary>
    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    /// <summary>
    /// Drops alpha, as the shader takes lights, fog and emission as three components.
    /// </summary>
    private static void SetVec3(int loc, Color c)
    {
        var v = new Vector3(c.R, c.G, c.B);
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    internal static Raylib_cs.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Has to run before the window closes, since these calls free GPU objects that belong to its
    /// GL context.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in meshes.Values) m.Release();
        meshes.Clear();
        textures.Release();
        ui.Dispose();
        shadowMap.Release();
        RL.UnloadShader(depthShader);
        RL.UnloadShader(skyShader);
        RL.UnloadShader(worldShader);
    }
}
