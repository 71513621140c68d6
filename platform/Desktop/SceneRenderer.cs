/*
 * Render sorts the cameras, draws one shadow map for the frame and then calls RenderCamera for
 * each camera. That sets viewport, matrices and light uniforms, then draws opaque meshes, sky,
 * transparent meshes, lines and particles, and puts back the state raylib's 2D drawing expects.
 * Meshes pass through AddToBatch and FlushBatch, which share the queued mesh, its instance
 * matrices and the chosen shader; a change of material, blend mode or shader must therefore be
 * preceded by a flush. Lines, particles and sky use raylib's own batch, which also draws late,
 * with the state in force when it is flushed.
 */
using System.Numerics;
using Paradrop.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Paradrop.Desktop;

/// <summary>
/// Draws the world after each frame: every camera in depth order (render-texture cameras first),
/// each with its viewport, clear flags, culling mask, sky, lights and fog; meshes batched by
/// material and mesh, transparent ones back to front; billboards, line renderers and particles.
///
/// The engine's numbers are left-handed (+Z forward). OpenGL's eye space is right-handed and looks
/// down -Z, so the view matrix flips Z after the camera inverse: +X stays on the right of the
/// screen, and because the flip mirrors the winding, the engine's clockwise front faces are culled
/// as GL's "front" (counter-clockwise) faces are culled for the back.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Borrowed from the caller: Dispose leaves it alone.
    /// </summary>
    readonly GpuResources gpu;
    RL.Shader lit, sky;
    int locViewProj, locInstModel, locColDiffuse, locTexture0;
    /// <summary>
    /// World matrices of the queued objects, already transposed for the shader; only the first
    /// instanceCount entries are meaningful.
    /// </summary>
    readonly Matrix4x4[] instances = new Matrix4x4[Shaders.MaxInstances];
    /// <summary>
    /// Must equal the array size the shaders were compiled with; the constructor lowers it to 8
    /// when the large lit shader fails.
    /// </summary>
    int maxInstances = Shaders.MaxInstances;
    int instanceCount;
    GpuMesh? batchMesh;

    /// <summary>
    /// Takes the index pointer raw: FlushBatch passes null, so the indices come from the element
    /// buffer of the bound vertex array.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlDrawVertexArrayElementsInstanced")]
    static extern void DrawElementsInstanced(int offset, int count, void* buffer, int instances);
    int locViewPos, locAmbient, locDirDir, locDirColor, locPointCount, locPointPosRange, locPointColor, locPointSpot;
    int locEmission, locUnlit, locTwoSided, locFogColor, locFogParams, locTexST;
    int locSkyViewport, locSkyFwd, locSkyRight, locSkyUp, locSkyTop, locSkyHorizon, locSkyBottom;

    readonly RenderQueue queue = new();

    // ---- the sun's shadow map ----
    /// <summary>Shadows of the brightest directional light that has Shadows on.</summary>
    public bool Shadows = true;
    /// <summary>Half the side of the square around the main camera that gets shadows (metres).</summary>
    public float ShadowDistance = 25f;
    /// <summary>
    /// With ShadowDistance 25 the map spans 50 m, so a texel covers 50 / 1024, about 0.049 m.
    /// </summary>
    const int ShadowSize = 1024;
    const float ShadowHalfDepth = 150f;
    RL.Shader depthShader;
    int locDepthViewProj, locDepthInst, locLightViewProj, locShadowOn, locShadowTexel, locShadowOffset, locShadowMap;
    /// <summary>
    /// Zero means not created; EnsureShadowTarget makes both on first need.
    /// </summary>
    uint shadowFbo, shadowDepth;
    /// <summary>
    /// shadowFailed stays set after one failure, so creation is not retried and the warning not
    /// repeated every frame. shadowThisFrame is decided anew by each Render.
    /// </summary>
    bool shadowFailed, shadowThisFrame;
    /// <summary>The last frame drew a shadow map.</summary>
    public bool ShadowsDrawn => shadowThisFrame;
    Light? shadowLight;
    /// <summary>
    /// From world to the light's clip space in System.Numerics' row-vector order; it is transposed
    /// when sent to a shader.
    /// </summary>
    Matrix4x4 lightViewProj;
    /// <summary>
    /// The shader FlushBatch draws with. The shadow pass switches this and batchLocInst to the
    /// depth shader and must switch both back to lit.
    /// </summary>
    uint batchShaderId;
    int batchLocInst;
    readonly List<Camera> cameras = new();
    /// <summary>
    /// The three point arrays run in parallel: index i describes the same light in each.
    /// </summary>
    readonly Vector4[] pointPosRange = new Vector4[Shaders.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[Shaders.MaxPointLights];
    readonly Vector4[] pointSpot = new Vector4[Shaders.MaxPointLights];
    readonly List<(Light light, float dist)> pointCandidates = new();
    static readonly Material DefaultMaterial = new("Default", new Color(0.8f, 0.8f, 0.8f, 1f));

    /// <summary>Collider outlines and other world-space lines, drawn over the scene when set.</summary>
    public bool DebugLines;
    IReadOnlyList<DebugLine>? debugLines;

    /// <summary>
    /// Counted in FlushBatch, so this includes the shadow pass and leaves out what goes through
    /// raylib's batch: sky, lines and particles.
    /// </summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public SceneRenderer(GpuResources gpu)
    {
        this.gpu = gpu;
        lit = LoadShaderFromMemory(Shaders.LitVertexFor(maxInstances), Shaders.LitFragment);
        if (!IsShaderValid(lit))
        {
            // A GPU with few vertex uniforms: fewer objects per call.
            maxInstances = 8;
            Log.Warning($"renderer: the {Shaders.MaxInstances}-object lit shader did not compile; drawing {maxInstances} objects per call");
            lit = LoadShaderFromMemory(Shaders.LitVertexFor(maxInstances), Shaders.LitFragment);
        }
        sky = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!IsShaderValid(lit) || !IsShaderValid(sky)) Log.Error("renderer: a shader failed to compile; drawing will be wrong");
        int L(RL.Shader s, string n) => GetShaderLocation(s, n);
        locViewPos = L(lit, "viewPos"); locAmbient = L(lit, "ambient"); locDirDir = L(lit, "dirLightDir"); locDirColor = L(lit, "dirLightColor");
        locPointCount = L(lit, "pointCount"); locPointPosRange = L(lit, "pointPosRange"); locPointColor = L(lit, "pointColor"); locPointSpot = L(lit, "pointSpot");
        locEmission = L(lit, "emission"); locUnlit = L(lit, "unlit"); locTwoSided = L(lit, "twoSided");
        locFogColor = L(lit, "fogColor"); locFogParams = L(lit, "fogParams"); locTexST = L(lit, "texST");
        locSkyViewport = L(sky, "viewport"); locSkyFwd = L(sky, "camForward"); locSkyRight = L(sky, "camRight"); locSkyUp = L(sky, "camUp");
        locSkyTop = L(sky, "skyTop"); locSkyHorizon = L(sky, "skyHorizon"); locSkyBottom = L(sky, "skyBottom");
        locViewProj = L(lit, "matViewProj"); locInstModel = L(lit, "instModel"); locColDiffuse = L(lit, "colDiffuse"); locTexture0 = L(lit, "texture0");
        locLightViewProj = L(lit, "lightViewProj"); locShadowOn = L(lit, "shadowOn"); locShadowTexel = L(lit, "shadowTexel");
        locShadowOffset = L(lit, "shadowNormalOffset"); locShadowMap = L(lit, "shadowMap");
        // Texture unit 0 is the material's texture and unit 1 the shadow map, matching the slots
        // used in ApplyMaterial and SetFrameUniforms. A program keeps its uniform values, so once
        // is enough.
        SetShaderValue(lit, locTexture0, 0, RL.ShaderUniformDataType.Int);
        SetShaderValue(lit, locShadowMap, 1, RL.ShaderUniformDataType.Int);
        // Compiled for the same instance count as lit, because both passes share one queue. A
        // failure here costs only the shadows: EnsureShadowTarget checks the shader.
        depthShader = LoadShaderFromMemory(Shaders.DepthVertexFor(maxInstances), Shaders.DepthFragment);
        locDepthViewProj = L(depthShader, "matViewProj"); locDepthInst = L(depthShader, "instModel");
        batchShaderId = lit.Id;
        batchLocInst = locInstModel;

    }

    public void Dispose()
    {
        UnloadShader(lit);
        UnloadShader(sky);
        UnloadShader(depthShader);
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowDepth != 0) Rlgl.UnloadTexture(shadowDepth);
    }

    /// <summary>Draws every camera. The screen framebuffer is bound on entry and on return.</summary>
    public void Render(Runtime rt, int screenW, int screenH)
    {
        DrawCalls = 0;
        Triangles = 0;
        // Must come before the shadow pass, which may look through cameras for its focus.
        RenderQueue.OrderCameras(Camera.AllEnabled, cameras);
        debugLines = DebugLines ? DebugDraw.Of(rt).Gather() : null;
        RenderShadowMap(rt, screenW, screenH);
        bool anyScreen = false;
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is { } tex)
            {
                // Fetched before BeginTextureMode, because creating a target binds and releases a
                // framebuffer itself.
                var target = gpu.Get(tex);
                BeginTextureMode(target);
                RenderCamera(rt, cam, tex.Width, tex.Height);
                EndTextureMode();
            }
            else
            {
                anyScreen = true;
                RenderCamera(rt, cam, screenW, screenH);
            }
        }
        // Without a camera on the screen nothing else would clear it, and old contents would
        // remain.
        if (!anyScreen) ClearBackground(new RL.Color(0, 0, 0, 255));
    }

    /// <summary>
    /// Returns whether the shadow framebuffer can be used, building it on the first call that needs
    /// it.
    /// </summary>
    bool EnsureShadowTarget()
    {
        if (shadowFbo != 0) return true;
        if (shadowFailed) return false;
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowDepth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        bool ok = shadowFbo != 0 && shadowDepth != 0 && IsShaderValid(depthShader);
        if (ok)
        {
            Rlgl.EnableFramebuffer(shadowFbo);
            Rlgl.FramebufferAttach(shadowFbo, shadowDepth, (RL.FramebufferAttachType)100 /* depth */, (RL.FramebufferAttachTextureType)100 /* 2D texture */, 0);
            ok = Rlgl.FramebufferComplete(shadowFbo);
            Rlgl.DisableFramebuffer();
        }
        if (!ok)
        {
            shadowFailed = true;
            Log.Warning("renderer: no shadow map on this GPU; drawing without shadows");
            if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
            if (shadowDepth != 0) Rlgl.UnloadTexture(shadowDepth);
            // Zeroed so that Dispose does not free them a second time.
            shadowFbo = shadowDepth = 0;
        }
        return ok;
    }

    /// <summary>
    /// Draws the depth of the shadow casters seen from the sun into the shadow map: a square of
    /// 2 x <see cref="ShadowDistance"/> around the point ahead of the main camera, snapped to whole
    /// texels so the edges of the shadows do not crawl as the camera moves.
    /// </summary>
    void RenderShadowMap(Runtime rt, int screenW, int screenH)
    {
        // Reset first, so that each early return below leaves the frame without shadows.
        shadowThisFrame = false;
        shadowLight = null;
        if (!Shadows) return;
        var lights = RenderLists.Of(rt).Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            // The strict comparison keeps the first of equally bright lights: intensities 1, 2, 2
            // pick the second light.
            if (l.Type == LightType.Directional && l.Shadows && l.IsActiveAndEnabled && l.Intensity > 0f && (shadowLight == null || l.Intensity > shadowLight.Intensity)) shadowLight = l;
        }
        Camera? focus = Camera.Main;
        // Without a main camera, the first one in drawing order that draws to the screen takes its
        // place.
        if (focus == null) foreach (var c in cameras) if (c.TargetTexture == null) { focus = c; break; }
        // EnsureShadowTarget comes last, so no GPU memory is taken while there is no light or
        // camera to use it.
        if (shadowLight == null || focus == null || !EnsureShadowTarget()) return;

        var lightRot = shadowLight.Transform.Rotation;
        // Half the distance ahead, 12.5 m for 25, so that more of the square lies in front of the
        // camera than behind it.
        var center = focus.Transform.Position + focus.Transform.Forward * (ShadowDistance * 0.5f);
        float texel = 2f * ShadowDistance / ShadowSize;
        // The centre in the light's own axes, where X and Y run along the map's texels. Z runs
        // along the light and needs no snapping.
        var lc = Vector3.Transform(center, Quaternion.Inverse(lightRot));
        // With texels of 0.0488 m, 1.00 is 20.48 texels, rounds to 20 and becomes 0.977.
        lc.X = MathF.Round(lc.X / texel) * texel;
        lc.Y = MathF.Round(lc.Y / texel) * texel;
        // The light's rotation placed at the snapped centre, turned back into world space; its
        // inverse takes world points into the map's box.
        var pose = Matrix4x4.CreateFromQuaternion(lightRot) * Matrix4x4.CreateTranslation(Vector3.Transform(lc, lightRot));
        Matrix4x4.Invert(pose, out var worldToLight);
        queue.BuildShadowCasters(rt, worldToLight, ShadowDistance, ShadowHalfDepth);
        // Nothing casts a shadow, so the map is not drawn and shadowThisFrame stays false.
        if (queue.ShadowCasters.Count == 0) return;

        var proj = RL.Raymath.MatrixOrtho(-ShadowDistance, ShadowDistance, -ShadowDistance, ShadowDistance, -ShadowHalfDepth, ShadowHalfDepth);
        // Read left to right: world to light, Z flipped for GL, then projection. Raymath's matrix
        // is transposed to fit the row-vector order.
        lightViewProj = worldToLight * Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.Transpose(proj);

        // Sends out what raylib has queued while its own framebuffer and viewport are still bound.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // GL_BACK: the mirrored winding keeps the back faces, which cast without acne
        SetShaderValueMatrix(depthShader, locDepthViewProj, Matrix4x4.Transpose(lightViewProj));
        batchShaderId = depthShader.Id;
        batchLocInst = locDepthInst;
        foreach (var c in queue.ShadowCasters) AddToBatch(c.Mesh, c.World);
        FlushBatch();
        // Only after the flush above, or the last casters would be drawn with the lit shader.
        batchShaderId = lit.Id;
        batchLocInst = locInstModel;
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenW, screenH);
        // Set only when the map is complete; SetFrameUniforms relies on it before using the
        // texture.
        shadowThisFrame = true;
    }

    /// <summary>
    /// Draws one camera into the bound framebuffer, whose size is fbW x fbH pixels.
    /// </summary>
    void RenderCamera(Runtime rt, Camera cam, int fbW, int fbH)
    {
        var vr = cam.ViewportRect;
        int px = (int)MathF.Round(Math.Clamp(vr.X, 0f, 1f) * fbW), py = (int)MathF.Round(Math.Clamp(vr.Y, 0f, 1f) * fbH);
        // The far edge is rounded and the near edge subtracted, so neighbouring viewports meet
        // without gap or overlap: at a width of 101, halves split at pixel 50 and get 50 and 51
        // pixels.
        int pw = (int)MathF.Round(Math.Clamp(vr.X + vr.Width, 0f, 1f) * fbW) - px, ph = (int)MathF.Round(Math.Clamp(vr.Y + vr.Height, 0f, 1f) * fbH) - py;
        // An empty viewport leaves before any GL state has changed.
        if (pw <= 0 || ph <= 0) return;
        var settings = RenderSettings.Of(rt.Scenes.Active);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(px, py, pw, ph);
        Rlgl.EnableScissorTest();
        // Clearing ignores the viewport but obeys the scissor, so this keeps a camera's clear
        // inside its own rectangle.
        Rlgl.Scissor(px, py, pw, ph);

        // Camera pose without scale; view = inverse pose, then Z flipped for GL.
        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;
        var pose = Matrix4x4.CreateFromQuaternion(camRot) * Matrix4x4.CreateTranslation(camPos);
        Matrix4x4.Invert(pose, out var worldToCam);
        var view = worldToCam * Matrix4x4.CreateScale(1f, 1f, -1f);
        float aspect = (float)pw / ph;
        // Keeps near above zero and far beyond near, whatever the camera holds; otherwise the
        // projection would divide by zero.
        float near = MathF.Max(0.01f, cam.NearClip), far = MathF.Max(near + 0.01f, cam.FarClip);
        Matrix4x4 proj = cam.Orthographic
            ? RL.Raymath.MatrixOrtho(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, near, far)
            : RL.Raymath.MatrixPerspective(cam.FieldOfView * Mathf.Deg2Rad, aspect, near, far);

        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // The sky itself is drawn after the opaque objects, only where they left the far plane.
                ClearBackground(ToRl(settings.SkyHorizon));
                break;
            case CameraClearFlags.SolidColor:
                ClearBackground(ToRl(cam.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                // glClear honours the colour mask: with colour writes off only depth is cleared.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        // These two matrices serve raylib's batch, which draws the lines and particles; the lit
        // shader gets its own combined matrix below.
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Raylib's matrices are the transposes of System.Numerics' row-vector ones.
        SetShaderValueMatrix(lit, locViewProj, Matrix4x4.Transpose(view * Matrix4x4.Transpose(proj)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // GL_FRONT: see the class comment

        // Must run before the first ApplyMaterial, which reads the frameFog set here.
        SetFrameUniforms(rt, settings, cam, camPos, far);
        queue.Build(rt, cam, aspect);
        var opaque = queue.Opaque;
        var transparent = queue.Transparent;

        Vector4 w4 = new(1, 1, 1, 1);
        // Attribute 3 is the vertex colour. Meshes uploaded without colours have no array for it
        // and read this white instead.
        Rlgl.SetVertexAttributeDefault(3, &w4, (int)RL.ShaderAttributeDataType.Vec4, 4);

        // Opaque: grouped by material, then mesh (the queue's order); each group goes out in instanced draws.
        Material? current = null;
        // Needed because a draw's material may be null: current also starts as null, and without
        // this flag such a first draw would skip ApplyMaterial.
        bool first = true;
        foreach (var d in opaque)
        {
            // The flush comes first, because the queued objects still belong to the previous
            // material.
            if (first || !ReferenceEquals(d.Material, current)) { FlushBatch(); ApplyMaterial(d.Material ?? DefaultMaterial); current = d.Material; first = false; }
            AddToBatch(d.Mesh, d.World);
        }
        // The last group is still in the queue; it must go out before the sky or the blending
        // state follows.
        FlushBatch();
        if (cam.ClearFlags == CameraClearFlags.Skybox)
        {
            Rlgl.DisableShader();
            DrawSky(settings, camRot, cam, px, py, pw, ph, aspect);
            // DrawSky leaves culling off.
            Rlgl.EnableBackfaceCulling();
            current = null;
            first = true;
        }

        if (transparent.Count > 0)
        {
            // Transparent surfaces are still tested against the depth of opaque ones but write
            // none, so they do not hide each other.
            Rlgl.DisableDepthMask();
            // Null matches no mode, so the first draw sets its blend mode in every case.
            BlendMode? blend = null;
            first = true;
            foreach (var d in transparent)
            {
                var m = d.Material ?? DefaultMaterial;
                if (blend != m.Blend) { FlushBatch(); Rlgl.SetBlendMode(m.Blend == BlendMode.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha); blend = m.Blend; }
                if (first || !ReferenceEquals(d.Material, current)) { FlushBatch(); ApplyMaterial(m); current = d.Material; first = false; }
                // Back to front: consecutive draws of one mesh and material still share a call.
                AddToBatch(d.Mesh, d.World);
            }
            // Draws the last group while its blend mode is still set.
            FlushBatch();
            Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        }

        Rlgl.DisableShader();
        Rlgl.DisableTexture();

        // Immediate-mode geometry through raylib's batch (unlit): lines, particles, debug outlines.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawLines(rt, cam, camPos);
        DrawParticles(rt, cam, camRot);
        // Debug lines go to the screen only, not into render textures.
        if (debugLines != null && debugLines.Count > 0 && cam.TargetTexture == null)
        {
            // Lines and particles may still wait in the batch; flushed later, they would lose
            // their depth test too.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            // A failure is logged and turns DebugLines off, so that the rest of the frame is still
            // drawn.
            try
            {
                foreach (var l in debugLines) DrawLine3D(l.From, l.To, ToRl(l.Color));
            }
            catch (Exception e) { Log.Error($"debug drawing failed: {e.Message}"); DebugLines = false; }
        }
        // Sends out the debug lines while the depth test is still off.
        Rlgl.DrawRenderBatchActive();

        // Back to raylib's 2D defaults.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, fbW, fbH);
        // One unit per pixel with the origin at the top left, since fbH is passed as the bottom
        // edge.
        Rlgl.SetMatrixProjection(RL.Raymath.MatrixOrtho(0, fbW, fbH, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    void DrawSky(RenderSettings s, Quaternion camRot, Camera cam, int px, int py, int pw, int ph, float aspect)
    {
        // Half the view's height at distance 1. It scales the right and up axes to the view's
        // edges: 60 degrees at 16:9 gives up a length of 0.577 and right 1.026.
        float t = MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
        var fwd = Vector3.Transform(Vector3.UnitZ, camRot);
        var right = Vector3.Transform(Vector3.UnitX, camRot) * t * aspect;
        var up = Vector3.Transform(Vector3.UnitY, camRot) * t;
        var vp = new Vector4(px, py, pw, ph);
        SetShaderValue(sky, locSkyViewport, vp, RL.ShaderUniformDataType.Vec4);
        SetShaderValue(sky, locSkyFwd, fwd, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locSkyRight, right, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locSkyUp, up, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locSkyTop, V3(s.SkyTop), RL.ShaderUniformDataType.Vec3);
        // In fog the horizon moves 60% of the way to the fog colour, so that fogged ground and sky
        // lie closer together.
        SetShaderValue(sky, locSkyHorizon, V3(s.Fog ? Color.Lerp(s.SkyHorizon, s.FogColor, 0.6f) : s.SkyHorizon), RL.ShaderUniformDataType.Vec3);
        SetShaderValue(sky, locSkyBottom, V3(s.SkyBottom), RL.ShaderUniformDataType.Vec3);
        // A full-screen quad at the far plane (depth 1): the depth test keeps it to the pixels no
        // object covered, so the sky costs nothing where the world fills the view.
        var proj = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // With identity matrices the quad's corners are clip coordinates, and z = 1 is the far
        // plane. Raylib's depth test passes on equal depth, so cleared pixels accept it.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(sky);
        Rlgl.Begin((int)RL.DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 1); Rlgl.Vertex3f(1, -1, 1); Rlgl.Vertex3f(1, 1, 1); Rlgl.Vertex3f(-1, 1, 1);
        Rlgl.End();
        // Leaving the shader mode flushes the quad, which has to happen before the matrices are
        // put back.
        EndShaderMode();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Sets what stays the same for all materials of one camera: eye position, ambient light, sun,
    /// shadow map, point and spot lights and fog colour.
    /// </summary>
    void SetFrameUniforms(Runtime rt, RenderSettings s, Camera cam, Vector3 camPos, float far)
    {
        SetShaderValue(lit, locViewPos, camPos, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locAmbient, V3(s.AmbientColor), RL.ShaderUniformDataType.Vec3);
        // The brightest directional light shines; point and spot lights nearest the camera up to the shader's limit.
        Light? sun = null;
        pointCandidates.Clear();
        var lights = RenderLists.Of(rt).Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0f) continue;
            if (l.Type == LightType.Directional) { if (sun == null || l.Intensity > sun.Intensity) sun = l; }
            else
            {
                // Distance to the edge of the light's reach, negative inside it: a light 30 m away
                // with range 10 counts as 20. Lights whose reach begins at or beyond the far clip
                // are dropped, and a wide light can come before a nearer small one.
                float d = Vector3.Distance(l.Transform.Position, camPos) - l.Range;
                if (d < far) pointCandidates.Add((l, d));
            }
        }
        // Without a sun the direction is still a valid unit vector, and the black colour takes
        // away its effect.
        var dir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : -Vector3.UnitY;
        var dcol = sun != null ? V3(sun.Color) * sun.Intensity : Vector3.Zero;
        SetShaderValue(lit, locDirDir, dir, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locDirColor, dcol, RL.ShaderUniformDataType.Vec3);
        // The sun is chosen here whether or not it has Shadows on. If a brighter light without
        // shadows wins, it is not the one the map was drawn for, and the map is not used.
        bool shadowed = shadowThisFrame && ReferenceEquals(sun, shadowLight);
        SetShaderValue(lit, locShadowOn, shadowed ? 1 : 0, RL.ShaderUniformDataType.Int);
        if (shadowed)
        {
            SetShaderValueMatrix(lit, locLightViewProj, Matrix4x4.Transpose(lightViewProj));
            SetShaderValue(lit, locShadowTexel, new Vector2(1f / ShadowSize, 1f / ShadowSize), RL.ShaderUniformDataType.Vec2);
            // One and a half texels in metres: 3 x 25 / 1024 is about 0.073.
            SetShaderValue(lit, locShadowOffset, 3f * ShadowDistance / ShadowSize, RL.ShaderUniformDataType.Float);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowDepth);
            // Later texture binds expect slot 0 to be the active one.
            Rlgl.ActiveTextureSlot(0);
        }
        pointCandidates.Sort(static (a, b) => a.dist.CompareTo(b.dist));
        int n = Math.Min(pointCandidates.Count, Shaders.MaxPointLights);
        for (int i = 0; i < n; i++)
        {
            var l = pointCandidates[i].light;
            pointPosRange[i] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
            pointColor[i] = V3(l.Color) * l.Intensity;
            // The direction plus the cosine of half the cone angle: 60 degrees gives cos 30 =
            // 0.866. The clamp keeps the cone between 1 and 179 degrees. Point lights get all
            // zeros.
            pointSpot[i] = l.Type == LightType.Spot
                ? new Vector4(Vector3.Normalize(l.Transform.Forward), MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad))
                : Vector4.Zero;
        }
        // The arrays below are sent at full length, and entries from n on may be left over from
        // another camera; this count tells which are valid.
        SetShaderValue(lit, locPointCount, n, RL.ShaderUniformDataType.Int);
        fixed (Vector4* p = pointPosRange) SetShaderValueV(lit, locPointPosRange, p, RL.ShaderUniformDataType.Vec4, Shaders.MaxPointLights);
        fixed (Vector3* p = pointColor) SetShaderValueV(lit, locPointColor, p, RL.ShaderUniformDataType.Vec3, Shaders.MaxPointLights);
        fixed (Vector4* p = pointSpot) SetShaderValueV(lit, locPointSpot, p, RL.ShaderUniformDataType.Vec4, Shaders.MaxPointLights);

        // Fog: the scene's linear fog, capped at the far clip; without fog a fade into the
        // horizon over the last part of the view distance, so the far clip never cuts hard.
        Vector3 fog;
        Color fogColor;
        if (s.Fog)
        {
            float end = MathF.Min(s.FogEnd, far);
            // The start stays at or below 95% of the end, so the fog has a span to grow over:
            // start 50 and end 40 become 38 and 40.
            fog = new Vector3(MathF.Min(s.FogStart, end * 0.95f), end, 1f);
            fogColor = s.FogColor;
        }
        else
        {
            // With a far clip of 500 the fade runs from 400 to 500.
            fog = new Vector3(far * 0.8f, far, 1f);
            fogColor = s.SkyHorizon;
        }
        // Kept rather than sent, because ApplyMaterial chooses per material between this and no
        // fog.
        frameFog = fog;
        SetShaderValue(lit, locFogColor, V3(fogColor), RL.ShaderUniformDataType.Vec3);
    }

    Vector3 frameFog;

    /// <summary>
    /// Loads a material into the lit shader and sets culling. It acts at once, so objects queued
    /// under the previous material must be flushed beforehand.
    /// </summary>
    void ApplyMaterial(Material m)
    {
        var col = new Vector4(m.Color.r, m.Color.g, m.Color.b, m.Color.a);
        SetShaderValue(lit, locColDiffuse, col, RL.ShaderUniformDataType.Vec4);
        // Comes before the bind below, because a first or changed texture is uploaded here and
        // that disturbs the binding. A material without a texture gets plain white.
        var tex = gpu.Get(m.Texture);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex.Id);
        var st = new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y);
        SetShaderValue(lit, locTexST, st, RL.ShaderUniformDataType.Vec4);
        SetShaderValue(lit, locEmission, V3(m.Emission), RL.ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locUnlit, m.Unlit ? 1 : 0, RL.ShaderUniformDataType.Int);
        SetShaderValue(lit, locTwoSided, m.DoubleSided ? 1 : 0, RL.ShaderUniformDataType.Int);
        // The third component is 1 in frameFog and 0 here; start 0 and end 1 keep the span from
        // being zero.
        var fog = m.IgnoreFog ? new Vector3(0, 1, 0) : frameFog;
        SetShaderValue(lit, locFogParams, fog, RL.ShaderUniformDataType.Vec3);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Queues an object of the current material; a full batch or another mesh sends the queue.</summary>
    void AddToBatch(Engine.Mesh mesh, Matrix4x4 world)
    {
        // May upload the mesh; null means it has no triangles and there is nothing to queue.
        var g = gpu.Get(mesh);
        if (g == null) return;
        // Flushes before batchMesh changes, since the queued matrices belong to the old mesh. With
        // a limit of 8, twenty copies go out as 8, 8 and, at the next flush, 4.
        if (!ReferenceEquals(g, batchMesh) || instanceCount == maxInstances) FlushBatch();
        batchMesh = g;
        instances[instanceCount++] = Matrix4x4.Transpose(world);
    }

    /// <summary>
    /// Draws the queued objects with the current batch shader and empties the queue. On an empty
    /// queue it does nothing, so callers may flush freely.
    /// </summary>
    void FlushBatch()
    {
        var g = batchMesh;
        int n = instanceCount;
        instanceCount = 0;
        if (g == null || n == 0) return;
        // Enabled on each flush, because other drawing and uniform calls may have left another
        // program active.
        Rlgl.EnableShader(batchShaderId);
        fixed (Matrix4x4* m = instances) Rlgl.SetUniformMatrices(batchLocInst, m, n);
        // A large mesh is split into parts, and each part is drawn for the same n matrices, as a
        // call of its own.
        foreach (var part in g.Parts)
        {
            if (!Rlgl.EnableVertexArray(part.VaoId)) continue;
            DrawElementsInstanced(0, part.TriangleCount * 3, null, n);
            DrawCalls++;
            // Counts what is drawn, not what is stored: 100 triangles in 5 instances add 500.
            Triangles += part.TriangleCount * n;
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Draws each line renderer as a strip of quads turned toward the camera, blending width and
    /// colour from its start to its end.
    /// </summary>
    void DrawLines(Runtime rt, Camera cam, Vector3 camPos)
    {
        var lines = RenderLists.Of(rt).LineRenderers;
        for (int i = 0; i < lines.Count; i++)
        {
            var lr = lines[i];
            int n = lr.PositionCount;
            // The mask holds one bit per layer: layer 3 is seen when bit 8 is set. Fewer than two
            // points make no segment.
            if (n < 2 || !lr.GameObject.ActiveInHierarchy || (cam.CullingMask & (1 << lr.GameObject.Layer)) == 0) continue;
            var m = lr.Material;
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(m?.Blend == BlendMode.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
            var tex = m?.Texture != null ? gpu.Get(m.Texture) : gpu.White;
            var tint = m?.Color ?? Color.White;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin((int)RL.DrawMode.Quads);
            for (int k = 0; k < n - 1; k++)
            {
                var a = lr.WorldPosition(k);
                var b = lr.WorldPosition(k + 1);
                // Position along the line from 0 to 1, by point count and not by length: three
                // points give 0, 0.5 and 1. n is at least 2, so the divisor is not zero.
                float ta = (float)k / (n - 1), tb = (float)(k + 1) / (n - 1);
                float wa = Mathf.Lerp(lr.StartWidth, lr.EndWidth, ta) * 0.5f, wb = Mathf.Lerp(lr.StartWidth, lr.EndWidth, tb) * 0.5f;
                var ca = (Color.Lerp(lr.StartColor, lr.EndColor, ta) * tint).ToColor32();
                var cb = (Color.Lerp(lr.StartColor, lr.EndColor, tb) * tint).ToColor32();
                // Widen across the segment, facing the camera.
                var seg = b - a;
                // Perpendicular both to the segment and to the direction from its middle to the
                // camera, so the quad shows its full width.
                var side = Vector3.Cross(seg, camPos - (a + b) * 0.5f);
                // Zero when both points coincide or the segment points straight at the camera;
                // such a segment has no visible width, and normalizing would give NaN.
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side);
                // U runs across the line and V along its whole length, so a texture stretches once
                // from start to end.
                Vtx(a - side * wa, ca, 0, ta); Vtx(a + side * wa, ca, 1, ta);
                Vtx(b + side * wb, cb, 1, tb); Vtx(b - side * wb, cb, 0, tb);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RL.BlendMode.Alpha);
    }

    static void Vtx(Vector3 p, Color32 k, float u, float v)
    {
        // Colour and texture coordinate must be set before the position: Vertex3f stores the
        // vertex with the values current at that moment.
        Rlgl.Color4ub(k.r, k.g, k.b, k.a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawParticles(Runtime rt, Camera cam, Quaternion camRot)
    {
        // All quads share the camera's right and up axes, so they lie parallel to the screen and
        // need no per-particle rotation.
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var systems = RenderLists.Of(rt).ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount == 0 || !ps.GameObject.ActiveInHierarchy || (cam.CullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            var m = ps.Material;
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(m?.Blend == BlendMode.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
            // Particles without a texture use the soft dot, so they look round instead of square.
            var tex = m?.Texture != null ? gpu.Get(m.Texture) : gpu.Dot;
            var tint = m?.Color ?? Color.White;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin((int)RL.DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                var pos = ps.WorldPositionOf(p);
                // Half the size, because the corners lie this far to each side of the centre.
                float h = ps.SizeOf(p) * 0.5f;
                var c = (ps.ColorOf(p) * tint).ToColor32();
                var r = right * h;
                var u = up * h;
                Vtx(pos - r - u, c, 0, 0); Vtx(pos + r - u, c, 1, 0);
                Vtx(pos + r + u, c, 1, 1); Vtx(pos - r + u, c, 0, 1);
                // The batch holds a limited number of vertices; flush in time.
                if (Rlgl.CheckRenderBatchLimit(8)) { Rlgl.End(); Rlgl.SetTexture(tex.Id); Rlgl.Begin((int)RL.DrawMode.Quads); }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // The last system's quads must go out before the blend mode returns to alpha.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RL.BlendMode.Alpha);
    }

    public static RL.Color ToRl(Color c)
    {
        var k = c.ToColor32();
        return new RL.Color(k.r, k.g, k.b, k.a);
    }

    /// <summary>
    /// Drops alpha, for uniforms that take only red, green and blue.
    /// </summary>
    static Vector3 V3(Color c) => new(c.r, c.g, c.b);
}
