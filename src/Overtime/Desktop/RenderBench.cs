/*
 * Times each scene in two passes and prints one row for it. The first pass runs whole game frames
 * through DesktopApp and splits them into update, draw and end of frame; the second has BareLoop
 * redraw the draw list that the app holds after its last frame. Both passes use the same window,
 * so the app has to be opened before BareLoop is created, because its meshes and shader need a
 * graphics context, and BareLoop is disposed before the app is. FrameTimes collects the samples,
 * which are cleared between scenes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Overtime.App;
using Overtime.Game.frontend;
using Overtime.Render;
using Raylib_cs;

namespace Overtime.Desktop;

/// <summary>
/// Measures the window's frame time per scene (--bench-render N), next to a bare raylib loop that draws the
/// same shapes with the same lit shader straight to the window: the difference is the cost of the game's
/// frame (engine, draw list, off-screen target, post-processing, UI). Vertical sync is off while measuring.
/// </summary>
public static unsafe class RenderBench
{
    /// <summary>
    /// Frames run but not recorded at the start of each pass, so that one-time work does not count.
    /// With 100 frames asked for, the loops run 120 times and record numbers 20 to 119.
    /// </summary>
    private const int WarmUpFrames = 20;

    public static int Run(GameHost host, int frames)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Zero or a negative count becomes one frame, which also keeps the division for bytes per
        // frame valid.
        frames = Math.Max(1, frames);
        using var app = DesktopApp.Open(host, vsync: false);
        var bare = new BareLoop();
        var game = new FrameTimes(frames);
        var engine = new FrameTimes(frames);
        var submit = new FrameTimes(frames);
        var plain = new FrameTimes(frames);
        var clock = new Stopwatch();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render bench: {frames} frames per scene at {GameWindow.Width}x{GameWindow.Height} (framebuffer {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}), GL {Rlgl.GetVersion()}"));
        Console.WriteLine("scene                      shapes lights quality   game median (engine+sound / draw calls / GPU+swap)   game p95   bare median   bare p95   alloc/frame");
        int measured = 0;
        // --scene narrows the run to one scene, for quick comparisons.
        IReadOnlyList<string> names = host.Options.SceneGiven ? [host.Options.Scene] : GameScenes.All;
        foreach (var name in names)
        {
            // A listed scene without a file is passed over silently and does not count as
            // measured.
            if (!File.Exists(Path.Combine(host.Source.Folder, name + ".json")))
            {
                continue;
            }
            if (!host.Engine.Scenes.LoadNow(name))
            {
                Console.WriteLine($"{name,-26} could not be loaded");
                continue;
            }
            game.Clear();
            engine.Clear();
            submit.Clear();
            long allocated = 0;
            for (int i = 0; i < WarmUpFrames + frames; i++)
            {
                if (i == WarmUpFrames)
                {
                    // The baseline is taken after the warm-up, so its allocations are left out.
                    // The counter covers the current thread only.
                    allocated = GC.GetAllocatedBytesForCurrentThread();
                }
                clock.Restart();
                // The step is fixed at a sixtieth of a second however long the frame really took,
                // so the simulated time does not depend on the machine's speed.
                app.Update(1f / 60f);
                double updated = clock.Elapsed.TotalMilliseconds;
                app.Draw();
                double drawn = clock.Elapsed.TotalMilliseconds;
                DesktopApp.EndFrame();
                if (i >= WarmUpFrames)
                {
                    game.Add(clock.Elapsed.TotalMilliseconds);
                    engine.Add(updated);
                    // The clock runs on through the frame, so its readings are cumulative.
                    // Readings of 2, 5 and 9 ms mean 2 for the update, 3 for the draw and 9 for
                    // the whole frame, leaving 4 for its end.
                    submit.Add(drawn - updated);
                }
                // Closing the window ends the whole run with code 0, and the scene in progress
                // gets no row. BareLoop has no using statement, so this exit disposes it itself.
                if (GameWindow.CloseRequested)
                {
                    bare.Dispose();
                    return 0;
                }
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            var list = app.List;
            int quality = app.Renderer.QualityLevel;
            plain.Clear();
            for (int i = 0; i < WarmUpFrames + frames; i++)
            {
                clock.Restart();
                // Uses the light limit of the quality level the game's renderer is at, so both
                // passes work under the same cap.
                bare.Draw(list, QualityLevels.Get(quality).MaxPointLights);
                if (i >= WarmUpFrames)
                {
                    plain.Add(clock.Elapsed.TotalMilliseconds);
                }
            }
            // The third figure in brackets is the game median less the other two medians; it is
            // not a median of its own samples.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-26} {list.ItemCount,6} {list.LightCount,6} {QualityLevels.Get(quality).Name,-7} {game.Median,9:0.00} ms ({engine.Median:0.00} / {submit.Median:0.00} / {game.Median - engine.Median - submit.Median:0.00}) {game.Percentile(95),7:0.00} ms {plain.Median,9:0.00} ms {plain.Percentile(95),7:0.00} ms {allocated / (double)frames,9:0} B"));
            measured++;
        }
        bare.Dispose();
        if (measured == 0)
        {
            Console.WriteLine("no scene files found in " + host.Source.Folder);
        }
        return 0;
    }

    /// <summary>The same shapes and shader drawn straight to the window, with nothing else.</summary>
    private sealed class BareLoop : IDisposable
    {
        /// <summary>
        /// Indexed by the numeric value of PrimitiveKind, both when filled and when drawing. A kind
        /// with a value above 5 needs a longer array.
        /// </summary>
        private readonly Mesh[] _meshes = new Mesh[6];
        private readonly Shader _shader;
        private readonly int _viewPos, _ambient, _lightCount, _lightPos, _lightColor, _fogColor, _fogDensity;
        private readonly Vector3[] _positions = new Vector3[Renderer.MaxShaderLights];
        private readonly Vector4[] _colors = new Vector4[Renderer.MaxShaderLights];
        private Material _material;

        public BareLoop()
        {
            for (int k = 0; k < _meshes.Length; k++)
            {
                _meshes[k] = Renderer.Upload(MeshData.Build((PrimitiveKind)k));
            }
            _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
            // DrawMesh finds the matrix uniforms through these slots of the shader, whereas the
            // uniforms looked up below are set by Draw itself.
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
            _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
            _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
            _ambient = Raylib.GetShaderLocation(_shader, "ambient");
            _lightCount = Raylib.GetShaderLocation(_shader, "lightCount");
            _lightPos = Raylib.GetShaderLocation(_shader, "lightPos");
            _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
            _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
            _fogDensity = Raylib.GetShaderLocation(_shader, "fogDensity");
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        public void Draw(DrawList list, int maxLights)
        {
            // The values are copied to locals because SetShaderValue takes pointers: locals can be
            // pointed to directly, while the arrays further down must be pinned with fixed.
            var cam = list.Camera;
            var eye = cam.Position;
            var fog = list.Fog;
            var ambient = list.Ambient;
            Raylib.SetShaderValue(_shader, _viewPos, &eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambient, &ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogColor, &fog.Color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogDensity, &fog.Density, ShaderUniformDataType.Float);
            var lights = list.Lights;
            // The smallest of three limits wins: the scene's lights, the quality cap and the array
            // size. Twelve lights under a cap of 8 give 8, provided the arrays hold that many.
            int count = Math.Min(Math.Min(lights.Length, maxLights), _positions.Length);
            for (int i = 0; i < count; i++)
            {
                _positions[i] = lights[i].Position;
                // Intensity is multiplied into the colour and the range travels in the fourth
                // component, so one vector per light carries both.
                _colors[i] = new Vector4(lights[i].Color * lights[i].Intensity, lights[i].Range);
            }
            // The count is sent even when it is zero; otherwise the shader would keep the number
            // from the previous scene.
            Raylib.SetShaderValue(_shader, _lightCount, &count, ShaderUniformDataType.Int);
            if (count > 0)
            {
                fixed (Vector3* p = _positions)
                {
                    Raylib.SetShaderValueV(_shader, _lightPos, p, ShaderUniformDataType.Vec3, count);
                }
                fixed (Vector4* c = _colors)
                {
                    Raylib.SetShaderValueV(_shader, _lightColor, c, ShaderUniformDataType.Vec4, count);
                }
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // Must come before BeginMode3D, which builds the projection from these planes. A near
            // or far value that is not positive falls back to 0.05 or 200.
            Rlgl.SetClipPlanes(cam.Near > 0f ? cam.Near : 0.05f, cam.Far > 0f ? cam.Far : 200f);
            // raylib's camera takes a point to look at instead of a direction, hence the eye plus
            // the forward vector.
            Raylib.BeginMode3D(new Camera3D(eye, eye + cam.Forward, cam.Up, cam.FieldOfViewDegrees, CameraProjection.Perspective));
            var items = list.Items;
            for (int i = 0; i < items.Length; i++)
            {
                var c = items[i].Color;
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = Paint.ToColor(c);
                // System.Numerics keeps the translation in the last row and raylib expects it in
                // the last column, so the matrix is transposed.
                Raylib.DrawMesh(_meshes[(int)items[i].Kind], _material, Matrix4x4.Transpose(items[i].World));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            // UnloadMaterial also unloads a shader that is not the default one. Putting the
            // default back first leaves the lit shader to be freed once, by the UnloadShader call
            // below.
            _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadMaterial(_material);
            Raylib.UnloadShader(_shader);
            for (int k = 0; k < _meshes.Length; k++)
            {
                Raylib.UnloadMesh(_meshes[k]);
            }
        }
    }
}
