using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Curbline.Platform.Raylib;

/// <summary>Draws the 3D scene: every enabled camera in depth order into its viewport; renderers grouped by
/// mesh and material so that state is set once per group; the first light with ambient light through a
/// small shader; with shadows on a shadow map rendered from the light over a box just ahead of the camera.
/// What it draws follows <see cref="RenderWorld.Graphics"/>: shadows off, one tap or filtered, the shadow map's
/// size, the draw distance (renderers beyond it are skipped, fog hides the cut) and the render scale (the 3D
/// view drawn into a smaller target and scaled up to the window).
///
/// The render world keeps the groups: a renderer coming or going, or changing its mesh or material, moves
/// between its own groups only; each frame only reads the renderers' poses. Renderers outside a camera's view or past its draw distance, and shadow
/// casters outside the shadow box, are not drawn. Opaque groups are drawn nearest first so that hidden
/// surfaces fail the depth test before they are shaded, and with shadows off the lit program has no shadow
/// code: both matter most on a software renderer, where every shaded pixel costs processor time.
///
/// The engine's world has +X right, +Y up, +Z forward (as the game's data is written); OpenGL looks down -Z,
/// so the view matrix mirrors Z. The mirror turns front faces clockwise on screen, so front-face culling
/// is what removes the back faces here.
///
/// Instancing: raylib 5.5's DrawMeshInstanced (as bound by Raylib-cs 7.0.2) feeds the per-instance matrices
/// to the vertex attribute whose location sits in the shader's model-matrix slot, so the instanced shader
/// variants declare "instanceTransform" and put its attribute location there. A group of two or more visible
/// objects is one instanced draw; a lone object is a plain DrawMesh.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuCache cache;
    // The lit programs, made as first needed, and the ones this frame draws with (untextured, textured).
    private readonly Dictionary<Shaders.LitVariant, LitPair> programs = new();
    private LitPair plain, textured;
    private RlMaterial depthMaterial;
    private RlMaterial depthInstancedMaterial;
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    private uint shadowFbo;
    private Raylib_cs.Texture2D shadowDepth;
    private int shadowSize;
    private bool shadowReady, shadowFailed;
    private RenderTexture2D scaled;
    // The target whose scissored clears have been made once (see WarmScissoredClears); none yet.
    private uint? warmedTarget;
    // This frame's groups, from the render world.
    private IReadOnlyList<RenderGroup> groups = [];
    private int[] order = new int[64];
    private float[] orderKey = new float[64];

    private Matrix4x4 lightVP = Matrix4x4.Identity;

    /// <summary>A software renderer is handed the frame in pieces of about this many vertices (see
    /// <see cref="Submitted"/>): a few pieces per view, each big enough that its hand-over costs little.</summary>
    private const int FlushVertices = 8000;
    private readonly bool handOverInPieces;
    private int unflushedVertices;

    public int DrawCalls { get; private set; }

    /// <param name="softwareRenderer">The context draws on the processor (llvmpipe and the like).</param>
    public SceneRenderer(GpuCache cache, bool softwareRenderer)
    {
        this.cache = cache;
        handOverInPieces = softwareRenderer;
        plain = Program(new Shaders.LitVariant(Shadows: false, Textured: false, VertexLit: false));
        textured = Program(new Shaders.LitVariant(Shadows: false, Textured: true, VertexLit: false));
        depthMaterial = RL.LoadMaterialDefault();
        depthMaterial.Shader = RL.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        depthInstancedMaterial = RL.LoadMaterialDefault();
        depthInstancedMaterial.Shader = RL.LoadShaderFromMemory(Shaders.DepthVertexInstanced, Shaders.DepthFragment);
        depthInstancedMaterial.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(depthInstancedMaterial.Shader, "instanceTransform");
    }

    /// <summary>A lit program's plain and instanced forms.</summary>
    private sealed class LitPair(LitProgram single, LitProgram instanced)
    {
        public readonly LitProgram Single = single, Instanced = instanced;
    }

    private LitPair Program(Shaders.LitVariant v)
    {
        if (programs.TryGetValue(v, out var pair)) return pair;
        pair = new LitPair(
            new LitProgram(RL.LoadShaderFromMemory(Shaders.LitVertex(v, instanced: false), Shaders.LitFragment(v)), instanced: false),
            new LitProgram(RL.LoadShaderFromMemory(Shaders.LitVertex(v, instanced: true), Shaders.LitFragment(v)), instanced: true));
        programs[v] = pair;
        return pair;
    }

    /// <summary>The shadow map at <paramref name="size"/> texels a side, made (again) when the size changes.</summary>
    private bool EnsureShadowMap(int size)
    {
        if (shadowFailed) return false;
        if (shadowReady && shadowSize == size) return true;
        FreeShadowMap();
        shadowFbo = Rlgl.LoadFramebuffer();
        if (shadowFbo == 0) { shadowFailed = true; return false; }
        Rlgl.EnableFramebuffer(shadowFbo);
        uint tex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(shadowFbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        shadowReady = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.DisableFramebuffer();
        shadowDepth = new Raylib_cs.Texture2D { Id = tex, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        shadowSize = size;
        if (!shadowReady)
        {
            shadowFailed = true;
            Log.Warning("Shadow map framebuffer is not supported here; drawing without shadows.");
        }
        return shadowReady;
    }

    private void FreeShadowMap()
    {
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowDepth.Id != 0) Rlgl.UnloadTexture(shadowDepth.Id);
        shadowFbo = 0;
        shadowDepth = default;
        shadowReady = false;
    }

    /// <summary>Raylib keeps matrices transposed relative to System.Numerics.</summary>
    private static Matrix4x4 ToRl(Matrix4x4 m) => Matrix4x4.Transpose(m);

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    private static Matrix4x4 ViewOf(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var inv);
        return inv * MirrorZ;
    }

    public void Draw(GameRuntime runtime, int screenW, int screenH)
    {
        DrawCalls = 0;
        var world = RenderWorld.Of(runtime);
        var graphics = world.Graphics;
        Gather(world);
        var light = world.Lights.Count > 0 ? world.Lights[0] : null;
        var main = Camera.MainOf(runtime) ?? (world.Cameras.Count > 0 ? world.Cameras[world.Cameras.Count - 1] : null);
        var shadowMode = world.QualityLevel >= 1 ? graphics.Shadows : ShadowQuality.Off;
        bool shadows = shadowMode != ShadowQuality.Off && light is not null && light.Shadows && main is not null &&
                       EnsureShadowMap(graphics.ShadowMapSize);
        if (shadows) RenderShadowMap(light!, main!, MathF.Min(light!.ShadowDistance, graphics.ShadowReach));

        SetLightUniforms(world, light, shadows ? shadowMode : ShadowQuality.Off);
        int renderW = RL.GetRenderWidth(), renderH = RL.GetRenderHeight();
        bool scale = graphics.RenderScale < 100 && EnsureScaledTarget(renderW * graphics.RenderScale / 100, renderH * graphics.RenderScale / 100);
        int targetW = scale ? scaled.Texture.Width : renderW, targetH = scale ? scaled.Texture.Height : renderH;
        if (scale)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(scaled.Id);
            Rlgl.Viewport(0, 0, targetW, targetH);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        WarmScissoredClears(scale ? scaled.Id : 0, targetH);
        foreach (var cam in world.Cameras)
        {
            DrawCamera(cam, screenW, screenH, targetW, targetH, graphics.DrawDistance, ReferenceEquals(cam, main));
            HandOver();
        }
        if (scale)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, renderW, renderH);
            // Render textures are stored upside down.
            RL.DrawTexturePro(scaled.Texture, new Rectangle(0, 0, targetW, -targetH), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            DrawCalls++;
        }
        Rlgl.Viewport(0, 0, renderW, renderH);
    }

    /// <summary>Clears one corner pixel of the target through a scissor, once per target, both ways a camera
    /// clears (colour and depth, depth alone). A camera covering part of the window (the minimap) clears so, and
    /// a software renderer does that by drawing a quad with a pipeline it builds the first time: about 4 ms,
    /// better spent on the window's first frame than on the frame the map first shows. The pixel is black already.</summary>
    private void WarmScissoredClears(uint target, int targetH)
    {
        if (warmedTarget == target) return;
        warmedTarget = target;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, targetH - 1, 1, 1);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    private bool EnsureScaledTarget(int w, int h)
    {
        w = Math.Max(16, w);
        h = Math.Max(16, h);
        if (scaled.Id != 0 && scaled.Texture.Width == w && scaled.Texture.Height == h) return true;
        if (scaled.Id != 0) RL.UnloadRenderTexture(scaled);
        scaled = RL.LoadRenderTexture(w, h);
        if (scaled.Id == 0) return false;
        RL.SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>Reads this frame's poses into the groups, which the render world keeps up to date.</summary>
    private void Gather(RenderWorld world)
    {
        world.ReadPoses();
        groups = world.Groups;
    }

    private void RenderShadowMap(Light light, Camera main, float extent)
    {
        int size = shadowSize;
        var dir = Vector3.Transform(Vector3.UnitZ, light.Transform.Rotation);
        var camPos = main.Transform.Position;
        var focus = camPos + Vector3.Transform(Vector3.UnitZ, main.Transform.Rotation) * extent * 0.5f;
        // Snap the focus to shadow texels so shadows do not shimmer as the camera moves.
        var rot = light.Transform.Rotation;
        var view0 = ViewOf(Vector3.Zero, rot);
        var fl = Vector3.Transform(focus, view0);
        float texel = 2 * extent / size;
        fl.X = MathF.Floor(fl.X / texel) * texel;
        fl.Y = MathF.Floor(fl.Y / texel) * texel;
        Matrix4x4.Invert(view0, out var invView0);
        focus = Vector3.Transform(fl, invView0);
        var eye = focus - dir * extent * 2f;
        var lightView = ViewOf(eye, rot);
        var view = ToRl(lightView);
        float depth = extent * 4f;
        var proj = Raymath.MatrixOrtho(-extent, extent, -extent, extent, 0.1, depth);
        lightVP = Raymath.MatrixMultiply(view, proj);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        for (int gi = 0; gi < groups.Count; gi++)
        {
            var g = groups[gi];
            if (g.Material.Color.A < 0.5f || g.Count == 0) continue;
            var gpu = cache.Mesh(g.Mesh);
            if (gpu is null) continue;
            int n = 0;
            for (int i = 0; i < g.Count; i++)
            {
                ref var item = ref g.Items[i];
                if (!item.CastShadows) continue;
                // Only casters in the light's box can darken what it covers.
                var p = Vector3.Transform(item.Centre, lightView);
                float z = -p.Z;
                if (MathF.Abs(p.X) - item.Radius > extent || MathF.Abs(p.Y) - item.Radius > extent ||
                    z + item.Radius < 0 || z - item.Radius > depth) continue;
                Add(ref n, item.World);
            }
            Flush(gpu.Value, n, depthMaterial, depthInstancedMaterial);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        Rlgl.DisableDepthTest();
    }

    private void SetLightUniforms(RenderWorld world, Light? light, ShadowQuality shadows)
    {
        var dir = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : Vector3.Transform(Vector3.UnitZ, light.Transform.Rotation);
        var lc = light is null ? new Vector3(0.9f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        if (light is not null && !light.IsActiveAndEnabled) lc = Vector3.Zero;
        var amb = new Vector3(world.AmbientLight.R, world.AmbientLight.G, world.AmbientLight.B);
        int mode = (int)shadows;
        float texel = shadowSize > 0 ? 1f / shadowSize : 0f;
        var map = shadows != ShadowQuality.Off ? shadowDepth : default;
        bool on = shadows != ShadowQuality.Off;
        // Lit per vertex on the lower presets: curved shapes keep their per-pixel shading on the high one.
        bool vertexLit = !world.Graphics.PixelLighting;
        plain = Program(new Shaders.LitVariant(on, Textured: false, vertexLit));
        textured = Program(new Shaders.LitVariant(on, Textured: true, vertexLit));
        foreach (var p in (ReadOnlySpan<LitProgram>)[plain.Single, plain.Instanced, textured.Single, textured.Instanced])
            p.SetLight(Vector3.Normalize(dir), lc, amb, mode, texel, lightVP, map);
    }

    private void DrawCamera(Camera cam, int screenW, int screenH, int targetW, int targetH, float drawDistance, bool isMain)
    {
        var px = cam.PixelRectIn(screenW, screenH);
        if (px.Width < 1 || px.Height < 1) return;
        // The target may be larger than the window in screen units (high-DPI) or smaller (render scale).
        float sx = targetW / (float)Math.Max(1, screenW), sy = targetH / (float)Math.Max(1, screenH);
        int x = (int)(px.X * sx), w = (int)(px.Width * sx), h = (int)(px.Height * sy);
        int yTop = (int)(px.Y * sy);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, targetH - yTop - h, w, h);
        if (cam.ClearDepthOnly)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            var bg = cam.BackgroundColor;
            Rlgl.ClearColor(bg.R8, bg.G8, bg.B8, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.Viewport(x, targetH - yTop - h, w, h);

        // Perspective views stop at the draw distance, fading into the sky before it; top-down ones do not.
        // Only the player's own view: a map looking down from high up would otherwise end in haze.
        bool distanced = isMain && !cam.Orthographic;
        float far = distanced ? MathF.Min(cam.FarClip, drawDistance) : cam.FarClip;
        var fogColor = new Vector3(cam.BackgroundColor.R, cam.BackgroundColor.G, cam.BackgroundColor.B);
        // Fog from 55 % of the way to the far plane, full at it, as a scale and offset on the view distance.
        float fogStart = far * 0.55f;
        var fog = !distanced || cam.ClearDepthOnly ? Vector2.Zero : new Vector2(1f / (far - fogStart), -fogStart / (far - fogStart));
        foreach (var p in (ReadOnlySpan<LitProgram>)[plain.Single, plain.Instanced, textured.Single, textured.Instanced])
            p.SetView(fogColor, fog);

        float aspect = px.Width / px.Height;
        Matrix4x4 proj = cam.Orthographic
            ? Raymath.MatrixOrtho(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, cam.NearClip, cam.FarClip)
            : Raymath.MatrixPerspective(cam.FieldOfView * Mathf.Deg2Rad, aspect, cam.NearClip, far);
        var view = ViewOf(cam.Transform.Position, cam.Transform.Rotation);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(ToRl(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // front faces (see the class summary)

        var frustum = new Frustum(view, cam, aspect, far, h);
        int mask = cam.CullingMask;
        // Which renderers this camera sees, and how near each group's nearest one is: opaque groups are
        // drawn near to far, so that hidden surfaces fail the depth test before they are shaded.
        var camPos = cam.Transform.Position;
        if (order.Length < groups.Count)
        {
            order = new int[groups.Count * 2];
            orderKey = new float[groups.Count * 2];
        }
        int drawn = 0;
        for (int gi = 0; gi < groups.Count; gi++)
        {
            var g = groups[gi];
            float nearest = float.MaxValue;
            for (int i = 0; i < g.Count; i++)
            {
                ref var item = ref g.Items[i];
                item.Visible = (mask & (1 << (item.Layer & 31))) != 0 && frustum.Visible(item.Centre, item.Radius);
                if (item.Visible) nearest = MathF.Min(nearest, Vector3.Distance(camPos, item.Centre) - item.Radius);
            }
            if (nearest == float.MaxValue) continue;
            // Blended groups after all opaque ones, far to near.
            orderKey[drawn] = g.Material.Color.A < 0.999f ? 1e9f - nearest : nearest;
            order[drawn++] = gi;
        }
        Array.Sort(orderKey, order, 0, drawn);
        bool blending = true;
        for (int k = 0; k < drawn; k++)
        {
            var g = groups[order[k]];
            bool blended = g.Material.Color.A < 0.999f;
            int n = 0;
            for (int i = 0; i < g.Count; i++)
                if (g.Items[i].Visible) Add(ref n, g.Items[i].World);
            var gpu = cache.Mesh(g.Mesh);
            if (gpu is null) continue;
            var pair = g.Material.MainTexture is null ? plain : textured;
            bool instanced = n > 1 && RaylibHost.Instancing;
            (instanced ? pair.Instanced : pair.Single).SetMaterial(g.Material, cache);
            // Blending stays on in raylib; an opaque group drawn with it still reads and mixes every pixel
            // beneath it, which a software renderer pays for per pixel.
            if (blended != blending)
            {
                if (blended) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
                blending = blended;
            }
            Flush(gpu.Value, n, pair.Single.Material, pair.Instanced.Material);
        }
        if (!blending) Rlgl.EnableColorBlend(); // the overlay's drawing blends

        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
    }

    /// <summary>llvmpipe runs the vertex work and sorts the triangles into screen tiles on the game's thread as
    /// each draw comes, but its raster threads start on those tiles only when the frame is flushed. Left to the
    /// buffer swap, that is after every draw: the raster threads idle while the game thread submits, and the
    /// game thread idles while they fill the pixels. Flushed every few thousand vertices, they fill the near
    /// part of the view (drawn first) while the rest is still being submitted; the order of the pixels'
    /// writes does not change.</summary>
    private void Submitted(int vertices)
    {
        if (!handOverInPieces) return;
        unflushedVertices += vertices;
        if (unflushedVertices >= FlushVertices) HandOver();
    }

    /// <summary>Flushes what was drawn since the last hand-over, on a software renderer.</summary>
    private void HandOver()
    {
        if (!handOverInPieces || unflushedVertices == 0) return;
        unflushedVertices = 0;
        GlInfo.Flush();
    }

    private void Add(ref int n, Matrix4x4 world)
    {
        if (n == instanceBuffer.Length) Array.Resize(ref instanceBuffer, n * 2);
        instanceBuffer[n++] = ToRl(world);
    }

    /// <summary>Draws the first <paramref name="n"/> buffered objects: one instanced call, or a plain one.</summary>
    private void Flush(RlMesh mesh, int n, RlMaterial single, RlMaterial instanced)
    {
        if (n == 0) return;
        if (n > 1 && RaylibHost.Instancing)
        {
            RL.DrawMeshInstanced(mesh, instanced, instanceBuffer, n);
            DrawCalls++;
        }
        else
        {
            for (int i = 0; i < n; i++) RL.DrawMesh(mesh, single, instanceBuffer[i]);
            DrawCalls += n;
        }
        Submitted(mesh.VertexCount * n);
    }

    /// <summary>A lit shader with its uniform locations and the raylib material that carries it.</summary>
    private sealed class LitProgram
    {
        public RlMaterial Material;
        private readonly Shader shader;
        private readonly int lightDir, lightColor, ambient, emission, unlit, useShadow, texel, lightVPLoc, uvOffset, uvScale;
        private readonly int fogColor, fogRange;

        public LitProgram(Shader shader, bool instanced)
        {
            this.shader = shader;
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
            lightDir = RL.GetShaderLocation(shader, "lightDir");
            lightColor = RL.GetShaderLocation(shader, "lightColor");
            ambient = RL.GetShaderLocation(shader, "ambient");
            emission = RL.GetShaderLocation(shader, "emission");
            unlit = RL.GetShaderLocation(shader, "unlit");
            useShadow = RL.GetShaderLocation(shader, "useShadow");
            texel = RL.GetShaderLocation(shader, "shadowTexel");
            lightVPLoc = RL.GetShaderLocation(shader, "lightVP");
            uvOffset = RL.GetShaderLocation(shader, "uvOffset");
            uvScale = RL.GetShaderLocation(shader, "uvScale");
            fogColor = RL.GetShaderLocation(shader, "fogColor");
            fogRange = RL.GetShaderLocation(shader, "fogRange");
            Material = RL.LoadMaterialDefault();
            Material.Shader = shader;
        }

        /// <summary>The fog's colour and its scale and offset on the view distance (both zero: no fog).</summary>
        public void SetView(Vector3 fog, Vector2 range)
        {
            RL.SetShaderValue(shader, fogColor, fog, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, fogRange, range, ShaderUniformDataType.Vec2);
        }

        /// <summary><paramref name="shadows"/>: 0 none, 1 one tap, 2 a 3x3 filter.</summary>
        public void SetLight(Vector3 dir, Vector3 color, Vector3 amb, int shadows, float shadowTexel, Matrix4x4 lightVP, Raylib_cs.Texture2D shadowMap)
        {
            RL.SetShaderValue(shader, lightDir, dir, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, lightColor, color, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, ambient, amb, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, useShadow, shadows, ShaderUniformDataType.Int);
            RL.SetShaderValue(shader, texel, shadowTexel, ShaderUniformDataType.Float);
            RL.SetShaderValueMatrix(shader, lightVPLoc, lightVP);
            Material.Maps[1].Texture = shadowMap;
        }

        public void SetMaterial(Material mat, GpuCache cache)
        {
            var c = mat.Color;
            Material.Maps[0].Color = new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8);
            Material.Maps[0].Texture = mat.MainTexture is null
                ? new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }
                : cache.Texture(mat.MainTexture);
            RL.SetShaderValue(shader, unlit, mat.Unlit ? 1 : 0, ShaderUniformDataType.Int);
            RL.SetShaderValue(shader, emission, new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(shader, uvOffset, mat.MainTextureOffset, ShaderUniformDataType.Vec2);
            RL.SetShaderValue(shader, uvScale, mat.MainTextureScale, ShaderUniformDataType.Vec2);
        }

        public void Unload() => RL.UnloadShader(shader);
    }

    /// <summary>Sphere-against-view test in camera space (cheap culling of far-off objects), which also leaves
    /// out objects smaller than a pixel or so on screen: a map's view of the rider's parts, dots in the haze.</summary>
    private readonly struct Frustum(Matrix4x4 view, Camera cam, float aspect, float far, float viewportHeight)
    {
        /// <summary>Objects whose bounding sphere is narrower than this on screen are not drawn.</summary>
        private const float MinPixelRadius = 0.75f;
        private readonly float tanY = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2f);
        private readonly float tanX = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2f) * aspect;
        private readonly bool ortho = cam.Orthographic;
        private readonly float size = cam.OrthographicSize;
        // Pixels per metre: at unit distance for a perspective view, anywhere for a top-down one.
        private readonly float pixelScale = cam.Orthographic
            ? viewportHeight / (2f * MathF.Max(1e-3f, cam.OrthographicSize))
            : viewportHeight / (2f * MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2f));

        public bool Visible(Vector3 center, float radius)
        {
            var p = Vector3.Transform(center, view);
            float z = -p.Z; // forward distance (the view is mirrored)
            if (z + radius < cam.NearClip || z - radius > far) return false;
            if (ortho)
            {
                if (radius * pixelScale < MinPixelRadius) return false;
                return MathF.Abs(p.X) - radius <= size * aspect && MathF.Abs(p.Y) - radius <= size;
            }
            if (z > radius && radius * pixelScale < MinPixelRadius * z) return false;
            // Distance to the side planes, with the plane normals' lengths folded in.
            float sx = MathF.Sqrt(1 + tanX * tanX), sy = MathF.Sqrt(1 + tanY * tanY);
            if (MathF.Abs(p.X) - z * tanX > radius * sx) return false;
            if (MathF.Abs(p.Y) - z * tanY > radius * sy) return false;
            return true;
        }
    }

    public void Dispose()
    {
        foreach (var pair in programs.Values)
        {
            pair.Single.Unload();
            pair.Instanced.Unload();
        }
        RL.UnloadShader(depthMaterial.Shader);
        RL.UnloadShader(depthInstancedMaterial.Shader);
        FreeShadowMap();
        if (scaled.Id != 0) RL.UnloadRenderTexture(scaled);
    }
}
