using System.Runtime.CompilerServices;

namespace Lumwick.Orvu.Product;

/// <summary>What an obsolete operation does instead of its work.</summary>
internal static class Retired
{
    public static void Report([CallerMemberName] string operation = "") => EngineLog.Error($"{operation} is Obsolete");

    public static T ReportAndGive<T>(T result, [CallerMemberName] string operation = "")
    {
        Report(operation);
        return result;
    }
}
