/*
 * Parses the command line and runs one mode, help, data check, headless or window, returning that
 * mode's exit code, 1 for a rejected command line or 2 without a display.
 */
using Holdout.App;

namespace Holdout.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("holdout: " + e.Message);
            return 1;
        }
        if (options.ShowHelp) { Console.Write(CommandLine.Usage()); return 0; }

        // A CommandLineException raised after parsing, while a mode runs, ends with the same
        // message and code.
        try
        {
            if (options.Flags.Contains("check-data")) return GameSetup.CheckData(options, Console.Out);
            if (options.Headless) return GameSetup.RunHeadless(options, Console.Out);
            // Checked after the two console modes have returned, so neither needs a display.
            if (!DesktopApp.HasDisplay())
            {
                Console.Error.WriteLine(DesktopApp.NoDisplayMessage);
                return 2;
            }
            return new DesktopApp(options).Run();
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("holdout: " + e.Message);
            return 1;
        }
    }
}
