/*
 * Opens a window and draws one hard-coded room through the full renderer until the window closes
 * or a set number of frames has passed. Run owns the window, renderer, fonts and optional sound,
 * paints the textures and drives the loop. Each frame it repaints the video texture, has
 * BuildScene refill the one draw list from the clock, renders that list and draws text on top. The
 * texture ids made before the loop are what tie the painted pictures to the quads in the scene.
 */
using System.Numerics;
using Overtime.Audio;
using Raylib_cs;

namespace Overtime.Render;

/// <summary>
/// A stand-alone look at the renderer: a dark store room with crates, a lamp, the flashlight, fog, a glowing
/// sign, an outlined object and a computer screen. Used to check the picture by eye and in screenshots.
/// </summary>
public static class RenderDemo
{
    /// <summary>Opens a window, runs `frames` frames (0 = until closed) and optionally saves the last one as a PNG.</summary>
    public static void Run(int frames = 0, string? screenshotPath = null, int quality = 2, bool effects = true, bool sound = false, float exposure = 0f, float temperature = 0f, int view = 0)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Window flags take effect only when set before the window is created.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Overtime render check");
        Raylib.SetTargetFPS(60);

        // Comes after InitWindow because GPU resources need the graphics context the window
        // brings.
        var renderer = new Renderer(Console.WriteLine) { QualityLevel = quality };
        var fonts = FontSet.Load(Console.WriteLine);
        // Without sound this stays null, and the null-conditional calls on the audio and the drone
        // then do nothing.
        AudioOut? audio = sound ? AudioOut.Open(Console.WriteLine) : null;
        var drone = audio?.CreateVoice("drone_warehouse", 0.6f, 1f, loop: true);
        drone?.Play();

        // The pixel sizes roughly match the quads that show them: 512 x 160 is 3.2 to 1 and the
        // sign quad is 1.3 x 0.4, so the lettering is barely stretched.
        int sign = renderer.Textures.Create(512, 160);
        TexturePainter.Sign(renderer.Textures, sign, fonts, "STAFF ONLY", new Color(30, 4, 4, 255), new Color(255, 60, 40, 255), new Color(255, 60, 40, 255));
        int screen = renderer.Textures.Create(640, 480);
        var desktop = new DesktopView
        {
            ShowError = true,
            ErrorTitle = "C:\\WAREHOUSE\\SAFE.EXE",
            ErrorMessage = "This program has performed an illegal operation and will be shut down.",
            ShowVideoIcon = true,
            VideoLabel = "tape_03.avi",
            Clock = "3:07 AM",
            Pointer = new Vector2(400, 330),
        };
        TexturePainter.Desktop(renderer.Textures, screen, fonts, desktop);
        int video = renderer.Textures.Create(320, 240);

        var list = new DrawList();
        float time = 0f;
        int frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            // With a frame count the clock steps by exactly 1/60 s however long drawing takes, so
            // the last of 120 frames shows the scene at 2 seconds on a fast or slow machine.
            // Without one it follows real time.
            float dt = frames > 0 ? 1f / 60f : Raylib.GetFrameTime();
            time += dt;
            audio?.Advance(dt);
            // The tape picture changes with time and is painted again each frame, before the
            // render that shows it; the sign and the desktop are painted once.
            TexturePainter.VideoFrame(renderer.Textures, video, fonts, time, "SAFE 4 - 7 - 1 - 9");
            BuildScene(list, time, sign, screen, video, effects, view);
            // Must follow BuildScene, which replaces the whole Post settings with zero exposure
            // and temperature.
            list.Post.ExposureStops = exposure;
            list.Post.Temperature = temperature;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            renderer.Render(list);
            fonts.DrawWrapped(
                "Talbot: \"You're late. The boss wants the patty from the cold store before he comes back.\"",
                new Rectangle(Raylib.GetScreenWidth() * 0.15f, Raylib.GetScreenHeight() * 0.8f, Raylib.GetScreenWidth() * 0.7f, Raylib.GetScreenHeight() * 0.15f),
                Raylib.GetScreenHeight() * 0.035f,
                new Color(235, 235, 235, 255));
            // Integer arithmetic: a height of 720 gives a text size of 21.
            fonts.Draw($" {Raylib.GetFPS()} fps", new Vector2(0, 0), Raylib.GetScreenHeight() * 3 / 100, Color.White);
            frame++;
            // Counted after the increment, so frames = 1 ends on the first frame. With frames = 0
            // this never becomes true, and neither does closing the window early make it so; in
            // both cases no screenshot is saved.
            bool last = frames > 0 && frame >= frames;
            if (last && screenshotPath is not null)
            {
                // raylib queues 2D drawing such as the text. The queue is flushed here so the text
                // is in the picture, and the screen is read before EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshotPath);
                Raylib.UnloadImage(image);
            }

            Raylib.EndDrawing();
            if (last)
            {
                break;
            }
        }

        // GPU resources are released while the window's context still exists, so CloseWindow comes
        // last.
        audio?.Dispose();
        fonts.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Refills the list from scratch for the given time. Units are world units with the floor at y
    /// = 0 and the camera looking towards -Z. The flashlight at the end is placed relative to the
    /// eye along world axes, not the camera's, but aims at a fixed point by the table, so it
    /// follows the eye's sway while its beam stays on the same spot.
    /// </summary>
    private static void BuildScene(DrawList list, float time, int sign, int screen, int video, bool effects, int view)
    {
        list.Clear();
        // View 1 is a fixed close-up of the table. Any other value gives the wide view, swaying
        // 0.1 to each side about every 21 seconds.
        var eye = view == 1 ? new Vector3(0.5f, 1.4f, -1.6f) : new Vector3(0.3f + MathF.Sin(time * 0.3f) * 0.1f, 1.65f, 4.2f);
        var look = view == 1 ? new Vector3(0.7f, 1.05f, -3.3f) : new Vector3(-0.2f, 1.1f, -2f);
        list.Camera = CameraView.LookAt(eye, look, 65f, 0.05f, 60f);
        list.Ambient = new Vector3(0.05f, 0.055f, 0.065f);
        list.ClearColor = new Vector3(0.01f, 0.012f, 0.015f);
        list.Fog = new FogSettings { Color = new Vector3(0.02f, 0.025f, 0.03f), Density = 0.09f };
        // The effects switch turns three of these on or off together; the vignette stays in either
        // case.
        list.Post = new PostSettings
        {
            ExposureStops = 0f,
            Temperature = 0f,
            AmbientOcclusion = effects,
            AmbientOcclusionIntensity = 1.2f,
            MotionBlur = effects,
            AntiAliasing = effects,
            Vignette = 0.45f,
        };

        var concrete = new Vector4(0.42f, 0.42f, 0.40f, 1f);
        var wall = new Vector4(0.36f, 0.38f, 0.36f, 1f);
        var wood = new Vector4(0.45f, 0.30f, 0.17f, 1f);

        // Room: 8 wide, 3.2 high, 12 deep.
        list.Add(PrimitiveKind.Box, Box(new Vector3(0, -0.05f, -1f), new Vector3(8f, 0.1f, 12f)), concrete);
        // Multiplying a Vector4 dims alpha too, so the added term restores it: 0.6 + 0.4 = 1. The
        // darkened wood colours below do the same, and leaving it out would lower their opacity.
        list.Add(PrimitiveKind.Box, Box(new Vector3(0, 3.25f, -1f), new Vector3(8f, 0.1f, 12f)), wall * 0.6f + new Vector4(0, 0, 0, 0.4f));
        // Centres sit half a thickness outside the room, which puts the inner faces at exactly -4
        // and 4. The side behind the wide view's camera has no wall.
        list.Add(PrimitiveKind.Box, Box(new Vector3(-4.05f, 1.6f, -1f), new Vector3(0.1f, 3.2f, 12f)), wall);
        list.Add(PrimitiveKind.Box, Box(new Vector3(4.05f, 1.6f, -1f), new Vector3(0.1f, 3.2f, 12f)), wall);
        list.Add(PrimitiveKind.Box, Box(new Vector3(0, 1.6f, -7.05f), new Vector3(8f, 3.2f, 0.1f)), wall);

        // Crates, one stack leaning into the light.
        list.Add(PrimitiveKind.Box, Box(new Vector3(-2.6f, 0.45f, -1.5f), new Vector3(0.9f, 0.9f, 0.9f), 0.2f), wood);
        // Stacked on the crate below: its top is at 0.9, and half of this one's 0.7 height gives
        // 1.25. The crates on the floor sit at half their own height.
        list.Add(PrimitiveKind.Box, Box(new Vector3(-2.5f, 1.25f, -1.6f), new Vector3(0.7f, 0.7f, 0.7f), -0.15f), wood * 0.9f + new Vector4(0, 0, 0, 0.1f));
        list.Add(PrimitiveKind.Box, Box(new Vector3(-3.2f, 0.4f, -3.0f), new Vector3(0.8f, 0.8f, 0.8f), 0.5f), wood);
        list.Add(PrimitiveKind.Box, Box(new Vector3(2.7f, 0.6f, -4.5f), new Vector3(1.2f, 1.2f, 1.2f), -0.3f), wood * 0.8f + new Vector4(0, 0, 0, 0.2f));
        list.Add(PrimitiveKind.Box, Box(new Vector3(2.9f, 0.35f, -2.8f), new Vector3(0.7f, 0.7f, 0.7f), 0.1f), wood);

        // A shelf of barrels and a mop bucket.
        list.Add(PrimitiveKind.Cylinder, Matrix4x4.CreateScale(0.6f, 0.45f, 0.6f) * Matrix4x4.CreateTranslation(-3.2f, 0.45f, -5.5f), new Vector4(0.25f, 0.3f, 0.45f, 1f));
        // The cylinder mesh is 2 high, so a Y scale of 0.45 makes a barrel 0.9 tall, and the same
        // number as centre height stands it on the floor.
        list.Add(PrimitiveKind.Cylinder, Matrix4x4.CreateScale(0.6f, 0.45f, 0.6f) * Matrix4x4.CreateTranslation(-2.5f, 0.45f, -5.9f), new Vector4(0.5f, 0.15f, 0.12f, 1f));

        // The table with the computer, outlined as the thing to look at.
        list.Add(PrimitiveKind.Box, Box(new Vector3(0.8f, 0.8f, -3.2f), new Vector3(1.8f, 0.08f, 0.9f)), wood * 0.7f + new Vector4(0, 0, 0, 0.3f));
        // i % 2 picks left or right and i < 2 picks back or front, so i = 3 is the front right leg
        // at (1.6, -2.85). Each leg is 0.76 tall and ends at the underside of the table top.
        for (int i = 0; i < 4; i++)
        {
            float x = 0.8f + (i % 2 == 0 ? -0.8f : 0.8f);
            float z = -3.2f + (i < 2 ? -0.35f : 0.35f);
            list.Add(PrimitiveKind.Cylinder, Matrix4x4.CreateScale(0.06f, 0.38f, 0.06f) * Matrix4x4.CreateTranslation(x, 0.38f, z), new Vector4(0.2f, 0.2f, 0.2f, 1f));
        }

        // Add returns the item by reference, so the outline settings below are written to the
        // listed item itself.
        ref var monitor = ref list.Add(PrimitiveKind.Box, Box(new Vector3(0.8f, 1.15f, -3.4f), new Vector3(0.7f, 0.56f, 0.5f)), new Vector4(0.75f, 0.72f, 0.62f, 1f));
        monitor.Outline = true;
        monitor.OutlineColor = new Vector4(1f, 0.85f, 0.3f, 1f);
        monitor.OutlineWidth = 3f;
        // The monitor's front is at z = -3.15 and the picture at -3.14; in the same plane the two
        // would fight over the depth test.
        ref var display = ref list.Add(PrimitiveKind.Quad, Matrix4x4.CreateScale(0.56f, 0.42f, 1f) * Matrix4x4.CreateTranslation(0.8f, 1.16f, -3.14f), new Vector4(1f, 1f, 1f, 1f), 0.9f);
        display.TextureId = screen;

        // A small television with the tape, and a fish tank of glass and water.
        list.Add(PrimitiveKind.Box, Box(new Vector3(1.45f, 1.0f, -3.3f), new Vector3(0.42f, 0.34f, 0.34f), -0.35f), new Vector4(0.12f, 0.12f, 0.13f, 1f));
        // The picture turns with the television's yaw and moves out along its turned forward axis,
        // (sin yaw, 0, cos yaw). The case is 0.34 deep, so 0.171 lies just beyond its front at
        // 0.17. Changing the yaw means changing it in all four places.
        ref var tv = ref list.Add(PrimitiveKind.Quad, Matrix4x4.CreateScale(0.34f, 0.26f, 1f) * Matrix4x4.CreateRotationY(-0.35f) * Matrix4x4.CreateTranslation(1.45f + MathF.Sin(-0.35f) * 0.171f, 1.0f, -3.3f + MathF.Cos(-0.35f) * 0.171f), Vector4.One, 1.2f);
        tv.TextureId = video;
        tv.Outline = true;
        tv.OutlineColor = new Vector4(0.3f, 0.8f, 1f, 1f);
        tv.OutlineWidth = 2f;
        list.Add(PrimitiveKind.Box, Box(new Vector3(0.05f, 1.0f, -3.2f), new Vector3(0.5f, 0.32f, 0.3f)), new Vector4(0.35f, 0.6f, 0.65f, 0.35f));
        // The water is 0.02 smaller than the glass on each side, so their side faces do not
        // coincide.
        list.Add(PrimitiveKind.Box, Box(new Vector3(0.05f, 0.95f, -3.2f), new Vector3(0.46f, 0.2f, 0.26f)), new Vector4(0.1f, 0.35f, 0.45f, 0.45f), 0.15f);
        list.Add(PrimitiveKind.Sphere, Matrix4x4.CreateScale(0.07f, 0.04f, 0.02f) * Matrix4x4.CreateTranslation(0.02f, 1.08f, -3.2f), new Vector4(1f, 0.5f, 0.1f, 1f));

        // The glowing sign over the far door.
        list.Add(PrimitiveKind.Box, Box(new Vector3(-0.8f, 1.05f, -6.98f), new Vector3(1.2f, 2.1f, 0.05f)), new Vector4(0.15f, 0.16f, 0.15f, 1f));
        // Hangs 0.03 in front of the back wall and above the door, whose top is at 2.1. The red
        // light after it stands a little further into the room, so the sign appears to light its
        // surroundings.
        ref var signItem = ref list.Add(PrimitiveKind.Quad, Matrix4x4.CreateScale(1.3f, 0.4f, 1f) * Matrix4x4.CreateTranslation(-0.8f, 2.5f, -6.97f), new Vector4(1f, 1f, 1f, 1f), 1.6f);
        signItem.TextureId = sign;
        list.AddLight(new PointLight(new Vector3(-0.8f, 2.3f, -6.6f), new Vector3(1f, 0.2f, 0.15f), 3.5f, 1.2f));

        // A figure at the back, half in the fog.
        var apron = new Vector4(0.8f, 0.78f, 0.72f, 1f);
        // The capsule is also 2 high, so this body is 1.6 tall with its feet on the floor, and the
        // head starts just above it at 1.62.
        list.Add(PrimitiveKind.Capsule, Matrix4x4.CreateScale(0.45f, 0.8f, 0.35f) * Matrix4x4.CreateTranslation(2.0f, 0.8f, -6.2f), apron);
        list.Add(PrimitiveKind.Sphere, Matrix4x4.CreateScale(0.32f) * Matrix4x4.CreateTranslation(2.0f, 1.78f, -6.2f), new Vector4(0.7f, 0.55f, 0.45f, 1f));
        // The eyes are centred about 0.17 from the middle of a head of radius 0.16, so they bulge
        // out of its surface.
        list.Add(PrimitiveKind.Sphere, Matrix4x4.CreateScale(0.05f) * Matrix4x4.CreateTranslation(1.93f, 1.82f, -6.05f), new Vector4(1f, 0.1f, 0.05f, 1f), 3f);
        list.Add(PrimitiveKind.Sphere, Matrix4x4.CreateScale(0.05f) * Matrix4x4.CreateTranslation(2.07f, 1.82f, -6.05f), new Vector4(1f, 0.1f, 0.05f, 1f), 3f);

        // The lamp: a flickering bulb on a cord.
        float flicker = 0.85f + 0.15f * MathF.Sin(time * 37f) * MathF.Sin(time * 11f);
        var bulb = new Vector3(-1.6f, 2.45f, -2.2f);
        // The cord is 0.76 long, from inside the shade at 2.49 up to 3.25, slightly into the
        // ceiling, so no gap shows at either end.
        list.Add(PrimitiveKind.Cylinder, Matrix4x4.CreateScale(0.01f, 0.38f, 0.01f) * Matrix4x4.CreateTranslation(bulb + new Vector3(0, 0.42f, 0)), new Vector4(0.05f, 0.05f, 0.05f, 1f));
        list.Add(PrimitiveKind.Cylinder, Matrix4x4.CreateScale(0.22f, 0.06f, 0.22f) * Matrix4x4.CreateTranslation(bulb + new Vector3(0, 0.08f, 0)), new Vector4(0.15f, 0.2f, 0.15f, 1f));
        list.Add(PrimitiveKind.Sphere, Matrix4x4.CreateScale(0.12f) * Matrix4x4.CreateTranslation(bulb), new Vector4(1f, 0.8f, 0.45f, 1f), 4f * flicker);
        list.AddLight(new PointLight(bulb, new Vector3(1f, 0.72f, 0.4f), 7f, 2.2f * flicker));

        // The flashlight, from just below and right of the eye.
        list.Spot = new SpotLight
        {
            Enabled = true,
            Position = eye + new Vector3(0.25f, -0.3f, 0f),
            Direction = Vector3.Normalize(new Vector3(0.55f, 1.0f, -3.1f) - (eye + new Vector3(0.25f, -0.3f, 0f))),
            AngleDegrees = 38f,
            Color = new Vector3(0.95f, 0.95f, 0.85f),
            Range = 14f,
            Intensity = 1.2f,
        };
    }

    /// <summary>
    /// Row-vector order: scale, then turn, then move. Turning after the move would swing the box
    /// around the world's origin instead of its own centre. Yaw is in radians, so 0.2 is about 11
    /// degrees.
    /// </summary>
    private static Matrix4x4 Box(Vector3 centre, Vector3 size, float yaw = 0f) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre);
}
