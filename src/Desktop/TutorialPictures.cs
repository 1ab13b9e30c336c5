using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine;
using Game.Play.Solver;
using RL = Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// Makes each tutorial card's picture from the game's own figures: a small level staged in the real scene (built
/// headless, as the validator plays it), played a few presses and moments in, and seen close up through the
/// game's own renderer. The shipped pictures are what this makes; run it again after a figure changes.
/// </summary>
public static class TutorialPictures
{
    public const int Width = 640, Height = 480;

    /// <summary>Drawn this many times larger and scaled down, for smooth edges.</summary>
    private const int Oversample = 2;

    private const int MaxPasses = 60;

    /// <summary>
    /// One picture: the staged level (rows back to front, as a level file has them), the front-row columns
    /// pressed in turn, how long the board then runs, and where the camera stands and looks.
    /// </summary>
    public sealed record Stage(
        string Tutorial, string Theme, float Speed, string[] Targets, string[] Shooters, int[] Presses, float PressGap, float Seconds,
        Vector3 Eye, Vector3 Focus, float FieldOfView = 40f);

    private static readonly Vector3 Bank = new(0f, 5.5f, -15f);
    private static readonly Vector3 Close = new(1.4f, 2.6f, -4.2f), Block = new(0f, -0.2f, 0.4f);

    /// <summary>The stages, one per tutorial picture, each in the theme of the level that shows the card.</summary>
    public static readonly Stage[] Stages =
    {
        new("first-tap", "candy", 0.25f, new[] { "0:1", "0:1", "0:1", "0:1" }, new[] { "0:1", "0:1" }, new[] { 0 }, 0.4f, 0.9f,
            new Vector3(2.5f, 5f, -13f), new Vector3(0f, -0.3f, -4.5f)),
        new("two-colours", "candy", 0.25f, new[] { "0:2 0:2 0:2", "0:1 0:1 0:1", "0:1 0:1 0:1" }, new[] { "1:1/2 0:2 0:1" }, new[] { 0 }, 0.4f, 0.3f,
            new Vector3(2.5f, 5f, -13f), new Vector3(0f, -0.3f, -3.5f)),
        new("tough", "candy", 0.3f, new[] { "1:2 1:2 1:2", "1:1 1:1 1:1" }, new[] { "0:1 0:1 0:2" }, new[] { 0 }, 0.4f, 0.75f,
            Close, Block),
        new("heavy", "meadow", 0.3f, new[] { "3:2 3:2 3:2", "3:1 3:1 3:1" }, new[] { "0:1 0:1 0:2" }, new[] { 0 }, 0.4f, 0.75f,
            Close, Block),
        new("helmet", "candy", 0.3f, new[] { "2:2 2:2 2:2", "2:1 2:1 2:1" }, new[] { "0:1 0:1 0:2" }, new[] { 0 }, 0.4f, 0.72f,
            Close, Block),
        new("countdown", "candy", 0.3f, new[] { "0:1 0:1 0:1 0:1", "0:1 0:1 0:1 0:1" }, new[] { "0:2 0:3 0:4 0:2", "0:1 0:1 0:1 0:1" }, new[] { 0, 1, 2, 3 },
            0.3f, 5.9f, Bank, new Vector3(0f, -0.5f, -6.5f), 45f),
        new("sniper", "meadow", 0.3f, new[] { "0:2 0:2 0:2", "0:1 0:1 0:1", "0:1 0:1 0:1", "0:1 0:1 0:1" }, new[] { "2:2 0:1 0:1" }, new[] { 0 }, 0.4f, 0.45f,
            new Vector3(3.5f, 5.5f, -12.5f), new Vector3(0f, -0.3f, -2.5f)),
        new("tall-block", "meadow", 0.3f, TallBlock(), new[] { "0:1 0:1 0:1", "0:2 0:2 0:2" }, new[] { 0, 1, 2 }, 0.3f, 0.1f,
            new Vector3(2.5f, 8.5f, -15f), new Vector3(0f, -0.5f, 7f), 42f),
        new("gaps", "meadow", 0.3f, new[] { "0:2 0:2 0:2 0:2", ". . . .", ". . . .", "0:1 0:1 . .", "0:1 0:1 0:1 0:1" }, new[] { "0:1 0:1 0:2 0:2" }, new[] { 0 },
            0.4f, 0.8f, new Vector3(3f, 6f, -11f), new Vector3(0f, -0.5f, 0.5f)),
    };

    /// <summary>A front group near the bank and a far one past the turrets' reach, with an empty stretch between.</summary>
    private static string[] TallBlock()
    {
        var rows = new List<string> { "0:2 0:2 0:2", "0:2 0:2 0:2" };
        for (var i = 0; i < 20; i++) rows.Add(". . .");
        rows.Add("0:1 0:1 0:1");
        rows.Add("0:1 0:1 0:1");
        return rows.ToArray();
    }

    /// <summary>Renders every stage's two pictures into <paramref name="folder"/> (see <see cref="FileName"/>); returns an exit code.</summary>
    public static int RenderAll(string assets, string folder, TextWriter output, TextWriter error)
    {
        if (Display.OpenHidden("Chroma Lane tutorial pictures") is { } why)
        {
            error.WriteLine($"ChromaLane: --render-tutorials draws with the game's renderer and needs a window: {why}");
            return ExitCodes.NoDisplay;
        }
        var staging = Directory.CreateTempSubdirectory("chroma-lane-pictures-").FullName;
        try
        {
            Directory.CreateDirectory(folder);
            var scene = StagingAssets(assets, staging);
            foreach (var stage in Stages)
                foreach (var symbols in new[] { false, true })
                {
                    var file = Path.Combine(folder, FileName(stage.Tutorial, symbols));
                    GuardedFile.WriteAtomic(file, Render(scene, staging, stage, symbols));
                    output.WriteLine($"{file}: {stage.Tutorial}{(symbols ? " with symbols" : "")}");
                }
            return 0;
        }
        catch (Game.Assets.AssetException e)
        {
            error.WriteLine($"ChromaLane: --render-tutorials: the assets have problems:\n{e.Message}");
            return ExitCodes.BadAssets;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine($"ChromaLane: --render-tutorials: {e.Message}");
            return ExitCodes.BadAssets;
        }
        finally
        {
            RL.CloseWindow();
            Directory.Delete(staging, recursive: true);
        }
    }

    /// <summary>The picture's file: NAME.png, and NAME-symbols.png with the colour symbols on the figures.</summary>
    public static string FileName(string tutorial, bool symbols) => tutorial + (symbols ? "-symbols" : "") + ".png";

    /// <summary>
    /// A copy of the assets the staged scenes are built from, with no tutorials: a card whose picture is still to
    /// be made must not stop the scene that makes it. Levels are left out too (a staged scene plays its own).
    /// </summary>
    private static string StagingAssets(string assets, string staging)
    {
        var copy = Path.Combine(staging, "assets");
        Copy(assets, copy, top: true);
        Directory.CreateDirectory(Path.Combine(copy, "tutorials"));
        return copy;
    }

    private static void Copy(string from, string to, bool top)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            GuardedFile.WriteAtomic(Path.Combine(to, Path.GetFileName(file)), GuardedFile.ReadAllBytes(file));
        foreach (var dir in Directory.GetDirectories(from))
        {
            var name = Path.GetFileName(dir);
            if (top && name is "tutorials" or "levels") continue;
            Copy(dir, Path.Combine(to, name), top: false);
        }
    }

    /// <summary>One stage's picture as PNG bytes, from a staging copy of the assets. Needs a GL context.</summary>
    private static byte[] Render(string assets, string staging, Stage stage, bool symbols)
    {
        var level = Path.Combine(staging, stage.Tutorial + ".json");
        GuardedFile.WriteAtomic(level, System.Text.Encoding.UTF8.GetBytes(LevelText(stage)));
        {
            using var play = new SceneLevelPlay(assets, level);
            var steps = (int)MathF.Round(stage.PressGap / SceneLevelPlay.DefaultDelta);
            foreach (var column in stage.Presses)
            {
                play.Press(column);
                for (var i = 0; i < steps; i++) play.Step();
            }
            var rest = (int)MathF.Round(stage.Seconds / SceneLevelPlay.DefaultDelta);
            for (var i = 0; i < rest; i++) play.Step();
            RenderRegistry.Of(play.World).DecalsShown = symbols;
            return Draw(assets, play.World, stage);
        }
    }

    private static string LevelText(Stage stage)
    {
        static string Rows(string[] rows) => string.Join(",\n    ", Array.ConvertAll(rows, r => "\"" + r + "\""));
        return $"{{\n  \"theme\": \"{stage.Theme}\",\n  \"spacing\": 1,\n  \"playerUnitSpacing\": 1.2,\n  \"moveSpeedY\": {stage.Speed.ToString(System.Globalization.CultureInfo.InvariantCulture)},\n"
            + $"  \"targets\": [\n    {Rows(stage.Targets)}\n  ],\n  \"shooters\": [\n    {Rows(stage.Shooters)}\n  ]\n}}\n";
    }

    private static byte[] Draw(string assets, World world, Stage stage)
    {
        Camera? camera = null;
        foreach (var go in world.Objects)
            if (go.IsAlive && go.activeInHierarchy && go.GetComponent<Camera>() is { enabled: true } c) camera = c;
        if (camera == null) throw new InvalidDataException($"{stage.Tutorial}: the staged scene has no camera");
        // The board's own camera, moved in close: the fit that follows the window would move it back.
        if (camera.GetComponent<CameraFit>() is { } fit) fit.enabled = false;
        camera.transform.position = stage.Eye;
        camera.transform.LookAt(stage.Focus);
        camera.fieldOfView = stage.FieldOfView;

        int w = Width * Oversample, h = Height * Oversample;
        using var renderer = new SceneRenderer(Path.Combine(assets, "shaders"));
        var target = RL.LoadRenderTexture(w, h);
        try
        {
            var bg = camera.backgroundColor;
            // Small, far figures are drawn from coarse copies made in the background once a pass has met them: draw
            // until the picture has settled on them, so that every run makes the same picture.
            var (last, same) = (-1, 0);
            for (var pass = 0; pass < MaxPasses && same < 3; pass++)
            {
                RL.BeginTextureMode(target);
                RL.ClearBackground(new Raylib_cs.Color((byte)(bg.r * 255), (byte)(bg.g * 255), (byte)(bg.b * 255), (byte)255));
                renderer.Draw(world, camera, w, h);
                RL.EndTextureMode();
                same = renderer.LastTriangleCount == last ? same + 1 : 0;
                last = renderer.LastTriangleCount;
                System.Threading.Thread.Sleep(30);
            }
            var image = RL.LoadImageFromTexture(target.Texture);
            try
            {
                unsafe
                {
                    RL.ImageFlipVertical(&image); // render textures are stored upside down
                    RL.ImageResize(&image, Width, Height);
                    RL.ImageFormat(&image, Raylib_cs.PixelFormat.UncompressedR8G8B8);
                }
                return FrameDrawer.EncodePng(image);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            RL.UnloadRenderTexture(target);
        }
    }
}
