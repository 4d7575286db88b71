using Rickshaw.Desktop;

try
{
    var options = CommandLine.Parse(args);
    if (options.Help)
    {
        Console.Out.WriteLine(CommandLine.Usage);
        return 0;
    }
    if (options.Headless) return HeadlessRunner.Run(options, Console.Error);
    return WindowRunner.Run(options, Console.Error);
}
catch (UsageException e)
{
    // The message may carry outside text (a path in a system message): one bounded line, nothing a terminal obeys.
    Console.Error.WriteLine("rickshaw: " + Rickshaw.Platform.UserFiles.Escape(e.Message, 1000));
    return 2;
}
