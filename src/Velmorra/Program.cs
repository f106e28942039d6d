/*
 * Parses the arguments and hands the options to the headless runner or the desktop program, whose
 * result becomes the exit code.
 */
using Velmorra.Automation;
using Velmorra.CommandLine;
using Velmorra.Devices;

namespace Velmorra;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = LaunchOptionsParser.Parse(args);
        if (parsed.Options is not { } options)
        {
            // Options may be absent without an error; then only the exit code is returned.
            if (parsed.Error != null)
            {
                Console.Error.WriteLine(parsed.Error);
            }

            return parsed.ExitCode;
        }

        return options.Headless
            ? AutomationRunner.RunAndWrite(options, Console.Out, Console.Error)
            : DesktopProgram.Run(options);
    }
}
