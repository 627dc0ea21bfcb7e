using System.Numerics;
using Aquarium.Desktop.Rendering;
using Aquarium.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Shader = Aquarium.Engine.Shader;

namespace Aquarium.Desktop.Tests;

/// <summary>One raylib window for all window tests (raylib has one per process), with the graphics device on it.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 800;
    public const int Height = 600;

    public WindowFixture()
    {
        if (!DesktopWindow.HasDisplay())
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Aquarium tests");
        Device = new RaylibGraphicsDevice();
    }

    /// <summary>The device drawing into the window, or null without a display.</summary>
    public RaylibGraphicsDevice? Device { get; }

    public void Dispose()
    {
        Device?.Dispose();
        if (Raylib.IsWindowReady())
            Raylib.CloseWindow();
    }

    /// <summary>A loop whose frames draw into the window and take input from <see cref="Pointer"/>.</summary>
    public (EngineLoop loop, TestBackend backend) MakeLoop()
    {
        var backend = new TestBackend();
        var loop = new EngineLoop { Backend = backend };
        Engine.Input.Reset();
        Screen.SetSize(Width, Height);
        Graphics.device = Device;
        Shader.searchDirectory = Path.Combine(Application.contentPath, "Shaders");
        RenderSettings.Reset();
        return (loop, backend);
    }

    /// <summary>Feeds a chosen pointer to the engine and draws each frame in the window, keeping the last frame's pixels.</summary>
    public sealed class TestBackend : IFrameBackend
    {
        private readonly InputSnapshot _input = new();

        public Vector2 Pointer { get; set; }
        public bool Held { get; set; }

        /// <summary>The last frame as drawn, bottom row first.</summary>
        public Engine.Color[] Screen { get; private set; } = [];

        public void BeginFrame()
        {
            _input.pointerPosition = Pointer;
            _input.buttons[0] = Held;
            Engine.Input.Update(_input);
        }

        public unsafe void RenderFrame()
        {
            Raylib.BeginDrawing();
            RenderPipeline.RenderFrame();
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Engine.Color[image.Width * image.Height];
            byte* data = (byte*)image.Data;
            // LoadImageFromScreen gives rows from the top; the engine counts them from the bottom.
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    byte* p = data + ((image.Height - 1 - y) * image.Width + x) * 4;
                    pixels[y * image.Width + x] = new Engine.Color(p[0] / 255f, p[1] / 255f, p[2] / 255f, p[3] / 255f);
                }
            Raylib.UnloadImage(image);
            Screen = pixels;
            Raylib.EndDrawing();
        }

        public Engine.Color ScreenPixel(int x, int y) => Screen[y * WindowFixture.Width + x];
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
