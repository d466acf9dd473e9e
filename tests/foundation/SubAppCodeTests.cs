/*
 * Checks that releasing a sub-app's code undoes the hooks it left in the static lists, events and
 * factory of the JSON and logging classes, and leaves the host's own converter in place. The
 * guest's type is loaded a second time, hooks itself in through HookIn and is released; the test
 * then checks that its code can be collected, which a single delegate or object still held by the
 * library would prevent.
 */
using Verdalis;

namespace Lumwick.Zorv.Tests;

/// <summary>A second, collectible copy of this assembly plays a sub-app that hooks into the library and cleans up nothing.</summary>
public sealed class SubAppCodeTests : HostedTest
{
    [Fact]
    public void What_a_sub_app_hands_to_the_json_and_logging_hooks_leaves_with_its_code()
    {
        // This converter belongs to the host's copy of the type and must outlast the release; with
        // the guest's it makes the two counted below.
        var own = new Guest();
        LWJsonParser.ValueConverters.Add(own);
        try
        {
            var code = GuestCode.Run(typeof(Guest), static (guest, context) =>
            {
                // Called by reflection because the guest's type comes from the second copy: to the
                // runtime it is a different type from the Guest named here, and a direct call
                // would hook in the host's copy instead.
                guest.GetMethod(nameof(Guest.HookIn))!.Invoke(null, null);
                Assert.Equal(2, LWJsonParser.ValueConverters.Count);
                Assert.Same(guest, LogFactory.defaultHandlerCreater("Barn").GetType());
                LoggerMan.GetOrCreateLogger("Barn").Dispose();

                Engine.ReleaseCode(context);
                Assert.DoesNotContain(LWJsonParser.DeserializeHandlers, handler => handler.GetType() == guest);
                Assert.DoesNotContain(LWJsonSerializer.SerializeHandlers, handler => handler.GetType() == guest);
            });

            Assert.True(GuestCode.IsCollected(code), "The sub-app's code is collected.");
            Assert.Same(own, Assert.Single(LWJsonParser.ValueConverters));
            Assert.IsType<DefaultLogHandler>(LogFactory.defaultHandlerCreater("Barn"));
            // The guest leaves an undisposed logger of this same name, so getting the level asked
            // for here shows that the old one does not answer in its place.
            using var later = LoggerMan.GetOrCreateLogger(nameof(Guest), LogLevel.Error);
            Assert.Equal(LogLevel.Error, later.LogLevel);
        }
        finally
        {
            // The list is static, so a converter left in it would reach other tests.
            LWJsonParser.ValueConverters.Remove(own);
        }
    }

    /// <summary>Converts, handles and logs nothing, and notes the loggers that come and go; its own logger it never disposes.</summary>
    public sealed class Guest : ILWJsonValueConverter, ILWJsonDeserializeHandler, ILWJsonSerializerHandler, ILogHandler
    {
        private readonly List<string?> _loggers = [];

        public static void HookIn()
        {
            var guest = new Guest();
            LWJsonParser.ValueConverters.Add(guest);
            LWJsonParser.DeserializeHandlers.Add(guest);
            LWJsonSerializer.SerializeHandlers.Add(guest);
            // Even a lambda that captures nothing ties the library to the guest's code, as its
            // method lives there. The two event handlers below also capture the guest itself.
            LogFactory.defaultHandlerCreater = _ => new Guest();
            LoggerMan.LoggerCreated += logger => guest._loggers.Add(logger.Name);
            LoggerMan.LoggerDestroyed += logger => guest._loggers.Remove(logger.Name);
            _ = new Logger(nameof(Guest), guest);
        }

        public bool Convertable(Type type) => false;

        public object? Convert(Type type, object? raw) => raw;

        public bool CanHandle(Type type) => false;

        public Type GetDeserializeType(Type from) => from;

        public Type[]? ExtractGenericArgument(Type type, LWJsonConversionContext context) => null;

        public object? Instantiate(Type type) => null;

        public bool CanHandle(object value) => false;

        public Type GetSerializeType(object value) => value.GetType();

        public void Log(string? tag, LogLevel logLevel, string? format, object?[]? messageObjs, int length, EngineObject? obj)
        {
        }
    }
}
