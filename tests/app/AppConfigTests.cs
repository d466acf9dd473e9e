/*
 * Gives AppLaunchProcedure.InitAppConfig one scripted host reply per row and checks the language,
 * RAM and number of logged failures that come of it.
 */
namespace App.Main.Tests;

public class AppConfigTests
{
    /// <summary>
    /// A language in the text wins; an empty one gives way to the language asked for separately,
    /// and with neither it is zh. RAM missing from the text becomes 2048.
    /// </summary>
    [Theory]
    [InlineData("""{"language":"fr","ram":4096}""", "de", "fr", 4096, 0)]
    [InlineData(""" "{\"language\":\"fr\",\"ram\":4096}" """, "de", "fr", 4096, 0)]
    [InlineData("""{"language":""}""", "de", "de", 2048, 0)]
    [InlineData("{}", null, "zh", 2048, 0)]
    [InlineData("[1]", "de", "de", 2048, 2)]
    [InlineData(null, "de", "de", 2048, 1)]
    public void The_hosts_text_is_read_and_completed(string? text, string? asked, string language, int ram, int errors)
    {
        using var host = new HeadlessHost();
        TestServices.UseEngineLog();
        new ScriptedHost()
            .Reply("base/getAppConfig", _ => ScriptedHost.Envelope(OpenProtocol.SuccessStatus, text))
            .Answer("base/getLanguage", asked);

        AppLaunchProcedure.InitAppConfig();

        Assert.Equal((language, ram), (UnionUtils.AppConfig!.Language, UnionUtils.AppConfig.RAM));
        Assert.Equal(errors, host.Failures.Count);
    }
}
