/*
 * Turns the command line into one run of the app and its exit code. Parsing comes first, then the
 * checks that can end the process early: help, the windowless battles and the display probe. What
 * remains gets a platform backend, which GameHost runs on until it returns the exit code.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.RaylibBackend;
using Spherefront.Engine.RaylibBackend.Platform;

namespace Spherefront.App;

public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILURE = 1;
    /// <summary>
    /// Returned for a command line that does not parse, and also when a window is needed but no
    /// display is available.
    /// </summary>
    public const int EXIT_USAGE = 2;

    public static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (OptionsException e)
        {
            Stderr.Line($"spherefront: {e.Message}. Run with --help to list the options.");
            return EXIT_USAGE;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.HelpText());
            return EXIT_OK;
        }
        foreach (var warning in options.Warnings) Stderr.Line($"spherefront: warning: {warning}");
        // Tested before the replay, so --headless --versus together with --replay plays the versus
        // battle.
        if (options.Headless && options.Versus)
        {
            return HeadlessBattleCommand.RunVersus(options);
        }
        if (options.Headless && options.Replay != null)
        {
            return HeadlessBattleCommand.RunReplay(options);
        }
        // A headless run with a scene, frame, time or stress option does not apply here and goes
        // on to the NullBackend below.
        if (HeadlessBattleCommand.Applies(options))
        {
            return HeadlessBattleCommand.Run(options);
        }
        if (!options.Headless && !DisplayProbe.Check().Available)
        {
            // Raylib would crash inside window creation; say why instead.
            Stderr.Line(DisplayProbe.NO_DISPLAY_MESSAGE);
            return EXIT_USAGE;
        }

        IPlatformBackend backend;
        // The backend's choices (a software GL, multisampling off) are logged once the log exists.
        var backendNotes = new List<string>();
        try
        {
            backend = options.Headless
                ? new NullBackend(options.WindowWidth, options.WindowHeight)
                : new RaylibBackend(new RaylibBackendOptions
                {
                    Width = options.WindowWidth,
                    Height = options.WindowHeight,
                    TargetFps = options.TargetFps,
                    VSync = options.VSync,
                    Multisample = options.Multisample,
                    Log = backendNotes.Add,
                });
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or InvalidDataException)
        {
            // Other exception types are not caught and end the process unhandled.
            Stderr.Line($"spherefront: {e.Message}");
            return EXIT_FAILURE;
        }
        // The backend is disposed after Run returns or throws, so it outlives the host's run.
        using (backend)
            return new GameHost(options, backend, backendNotes).Run();
    }
}
