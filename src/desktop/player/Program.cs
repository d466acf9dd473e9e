/*
 * Runs one player with the parsed options and turns the outcome into the process's exit code.
 */
using Orvu.Desktop;

return PlayerOptions.Parse(args, options =>
{
    try
    {
        using var player = new Player(options);
        player.Run();
        return 0;
    }
    catch (WindowException failure)
    {
        // The hint is left out when the run is already headless.
        Console.Error.WriteLine(
            options.Headless ? $"{failure.Message}." : $"{failure.Message}; --headless runs without a window.");
        return 1;
    }
    catch (Exception failure) when (failure is IOException or InvalidDataException or UnauthorizedAccessException
        or AuthoredDataException)
    {
        Console.Error.WriteLine(failure.Message);
        return 1;
    }
});
