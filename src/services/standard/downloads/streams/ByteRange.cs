using System.Net.Http.Headers;

namespace JQV.Impl.Downloads;

/// <summary>A stretch of a remote file, both ends included.</summary>
internal readonly record struct ByteRange(long First, long Last)
{
    /// <summary>The request headers that ask for this range of one version of the file.</summary>
    public IEnumerable<(string Name, string Value)> Headers(string validator)
    {
        yield return ("Range", $"bytes={First}-{Last}");

        // Anything but a strong tag or a date can never match, and would make the server send the whole file.
        if (RangeConditionHeaderValue.TryParse(validator, out var condition) && condition.EntityTag is not { IsWeak: true })
            yield return ("If-Range", validator);
    }
}
