/*
 * Sends messages to NativeMessageHandler in two ways, by method name through
 * NativeHost.SendMessage and by type and operation name through InvokeMessageHandler. The tests
 * check which callback or operation each message reaches, and what is logged when there is none.
 */
using System.Reflection;

namespace App.Main.Tests;

public class HostMessageTests
{
    [Fact]
    public void Every_older_message_arrives_as_the_callback_of_its_own_name()
    {
        using var app = new AppRig().Boot();
        string[] others =
            ["OnBackPress", "E3D_NCI", "VERIFY_CALLBACK", "SERVER_DATA_EXCHANGE_CALLBACK", "WELCOME_UI_PELLWAY_CALLBACK"];
        // Reflection collects the messages, so a public method added to the handler with at most
        // one parameter joins the test by itself and changes the count of 29 below, unless its
        // name starts with REWARD_ or is listed above.
        var messages = typeof(NativeMessageHandler)
            .GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(method => method.GetParameters().Length <= 1 && !method.Name.StartsWith("REWARD_", StringComparison.Ordinal))
            .Select(method => method.Name)
            .Except(others)
            .ToList();

        var heard = new List<string>();
        foreach (var message in messages)
        {
            NativeCallbackInterface.RegisterHandler(message, (LWJsonObject _) => heard.Add(message));
            NativeHost.SendMessage(NativeMessageHandlerConsts.SCENE_NODE_NAME, message, "{}");
        }

        app.Host.Step(2);
        // The fixed count catches a filter that finds too little, since two empty lists would pass
        // the next check.
        Assert.Equal(29, heard.Count);
        Assert.Equal(messages, heard);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void A_missing_operation_is_reported_each_time_and_only_a_debug_build_tells_of_the_rest(bool debug, int told)
    {
        using var app = new AppRig();
        Device.IsDebugBuild = debug;
        app.Boot();
        var handler = Assert.Single(Scenes.FindComponents<NativeMessageHandler>());
        // Drops what the boot logged, so that the counts cover these three calls alone.
        app.Host.ClearLog();

        handler.InvokeMessageHandler("App.Main.EscapeHandlingScript", "Nowhere", "x");
        handler.InvokeMessageHandler("App.Main.EscapeHandlingScript", "Nowhere");
        // This names another type, so it stays out of the count of 2 but is one of the 3 handling
        // lines in a debug build.
        handler.InvokeMessageHandler("App.Main.Unknown", "Nowhere");

        Assert.Equal(2, app.Lines.Count(line => line.EndsWith("Message Not Found: App.Main.EscapeHandlingScript, Nowhere")));
        Assert.Equal(told, app.Lines.Count(line => line.Contains("Handling Message", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_operation_is_called_by_its_own_parameters_whether_or_not_the_message_has_a_text()
    {
        using var app = new AppRig().Boot();
        var handler = Assert.Single(Scenes.FindComponents<NativeMessageHandler>());
        var entered = 0;
        PellwayHandler.OnPellwayClickEnter += () => entered++;
        app.Host.ClearLog();

        // Enter is named by its short type name and gets a text; the next operation is named by
        // its full type name and gets none.
        handler.InvokeMessageHandler(nameof(PellwayHandler), nameof(PellwayHandler.Enter), "unasked");
        handler.InvokeMessageHandler("Lumwick.Orvu.Product.ParentVerification", nameof(ParentVerification.VerifyCallbackNative));

        Assert.Equal(1, entered);
        Assert.Empty(app.Host.Failures);
    }
}
