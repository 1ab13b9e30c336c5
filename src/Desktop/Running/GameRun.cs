using System;
using System.IO;
using Engine;
using Game.Assets;

namespace Desktop;

/// <summary>
/// One run of the game, put together the one way for every mode: a host (a window or none), an input (the player,
/// the built-in player, a replay) and a stop rule. The command line's runs and playbacks all go through here.
/// </summary>
public sealed class GameRun
{
    /// <summary>The run's options: window size, screenshot, frame rate, sound log, level file, headless or not.</summary>
    public required Options Options { get; init; }
    public required string Assets { get; init; }
    public required WorldOptions World { get; init; }
    public required IRunInput Input { get; init; }
    public StopRule Stop { get; init; } = StopRule.Never;
    /// <summary>Where the services keep their files, when not the world's data folder.</summary>
    public string? ServicesDirectory { get; init; }

    /// <summary>Runs to the end; the exit code.</summary>
    public int Run()
    {
        try
        {
            using RunHost host = Options.Headless ? new HeadlessRun(World) : new WindowRun(World, Options, Assets, Input.FromPlayer);
            int code;
            using (Input)
            {
                var world = host.Host.World;
                Input.Prepare(world);
                var game = host.Build(() => GameWiring.Build(host.Host, Options, Assets, Input.AdaptServices, ServicesDirectory), Input);
                Input.Attach(game.Session);
                game.Session.Start(host.Host);
                var limit = Stop.Limit(Input.FrameLimit);
                for (var frame = 0; frame < limit && !Input.Done && !EndSignals.Requested; frame++)
                    if (!host.Frame(game.Session, Input.NextDelta, frame == limit - 1 ? Options.Screenshot : null)) break;
                code = Input.Finish(world);
            }
            return host.Finish(code);
        }
        catch (StoredValuesUnreadableException e)
        {
            Console.Error.WriteLine($"ChromaLane: {e.Message}");
            Console.Error.WriteLine("ChromaLane: the file is left as it is so the progress it holds is not lost; make it a readable regular file (or move it away) and start again.");
            return ExitCodes.StoredValuesUnreadable;
        }
        catch (NoDisplayException e)
        {
            if (!e.InLog) Console.Error.WriteLine($"ChromaLane: {e.Message}");
            return ExitCodes.NoDisplay;
        }
        catch (Exception e) when (e is AssetException or InvalidDataException)
        {
            return AssetProblems(Assets, e);
        }
    }

    /// <summary>Tells what is wrong with the assets, each problem with its file; the exit code for it.</summary>
    public static int AssetProblems(string assets, Exception e)
    {
        Console.Error.WriteLine($"ChromaLane: the assets in {assets} have problems:");
        Console.Error.WriteLine(e.Message);
        return ExitCodes.BadAssets;
    }
}
