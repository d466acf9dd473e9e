/*
 * Answers a request for a file in stages: ServeAsync resolves the path, sets the headers and works
 * out the range, SendBodyAsync sends that part of the file, and CopyAsync moves it block by block.
 * The fault that struck the request comes from the context's features and bends these stages;
 * without one, NoFault leaves them at their defaults. The headers go out before the body, so
 * status, tag, range and length must be settled by then.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Orvu.Tools;

/// <summary>Answers HEAD and GET for the files of a folder, with a tag and single byte ranges.</summary>
internal sealed class FileEndpoint(string folder)
{
    private const int BlockSize = 256 * 1024;
    private const int ThrottledBlocksPerSecond = 20;

    private static readonly StruckFault NoFault = new(new Fault(), Task.CompletedTask);

    private readonly FileLayouts _layouts = new(folder);
    /// <summary>
    /// Ends in a separator so that the prefix check in ServeAsync does not take a sibling "site2"
    /// for the folder "site". That check compares with a full path, so the folder must be one too.
    /// </summary>
    private readonly string _root = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;

    public async Task ServeAsync(HttpContext context)
    {
        var (request, response) = (context.Request, context.Response);
        var file = new FileInfo(Path.Join(_root, _layouts.Resolve(request.Path.Value ?? "")));
        if (!file.Exists || !file.FullName.StartsWith(_root, StringComparison.Ordinal))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var struck = context.Features.Get<StruckFault>() ?? NoFault;
        var eTag = struck.Fault.ETag ?? $"\"{file.LastWriteTimeUtc.Ticks:x}-{file.Length:x}\"";
        if (eTag.Length > 0)
            response.Headers.ETag = eTag;
        if (!struck.Fault.IgnoreRange)
            response.Headers.AcceptRanges = "bytes";

        var (first, last) = (0L, file.Length - 1);
        if (!struck.Fault.IgnoreRange && RangeAskedFor(request, eTag) is { } range)
        {
            // In a file of 1000 bytes, "200-299" gives 200 to 299, "-100" gives 900 to 999 and
            // "900-5000" is clipped to 900 to 999. "1000-" starts beyond the last byte, 999, and
            // is answered with 416, as is any range of an empty file.
            first = range.From ?? Math.Max(0, file.Length - range.To!.Value);
            last = range.From is null ? last : Math.Min(range.To ?? last, last);
            if (first > last)
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.GetTypedHeaders().ContentRange = new ContentRangeHeaderValue(file.Length);
                return;
            }

            response.StatusCode = StatusCodes.Status206PartialContent;
            response.GetTypedHeaders().ContentRange = new ContentRangeHeaderValue(first, last, file.Length);
        }

        // An empty file has -1 as its last byte, which makes this 0.
        var length = last - first + 1;
        response.ContentType = "application/octet-stream";
        response.ContentLength = struck.Fault.OmitLength ? null : length + struck.Fault.ExtraBytes;
        // Sends the headers now, so that a cut or stall after 0 bytes still lets them through.
        await response.Body.FlushAsync();
        if (HttpMethods.IsGet(request.Method))
            await SendBodyAsync(context, file, first, length, struck);
    }

    /// <summary>Null asks for the whole file, as does a range of another version of it.</summary>
    private static RangeItemHeaderValue? RangeAskedFor(HttpRequest request, string eTag) =>
        HttpMethods.IsGet(request.Method)
        && (request.Headers.IfRange.Count == 0 || request.Headers.IfRange == eTag)
        && request.GetTypedHeaders().Range is { Ranges.Count: 1 } header
            ? header.Ranges.Single()
            : null;

    private static async Task SendBodyAsync(HttpContext context, FileInfo file, long first, long length, StruckFault struck)
    {
        var fault = struck.Fault;
        await using var content = file.Open(FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        content.Position = first;

        // Counts from the start of the range, not of the file, and a cut takes precedence over a
        // stall. With a length of 1000, a cut after 300 sends 300 bytes and then fails; a cut
        // after 5000 is clipped to 1000 and never shows.
        var untroubled = Math.Min(length, fault.CutAfter ?? fault.StallAfter ?? length);
        await CopyAsync(context, content, untroubled, fault);
        if (untroubled == length)
        {
            await PadAsync(context, fault.ExtraBytes);
            return;
        }

        // Failing closes the connection in good order. An abort would reset it, and lose bytes that are under way.
        if (fault.CutAfter is not null)
            throw new IOException("The answer is cut on purpose.");

        // The stream still stands where the first copy ended, so the rest follows without a gap.
        await struck.Healed.WaitAsync(context.RequestAborted);
        await CopyAsync(context, content, length - untroubled, fault);
    }

    private static async Task PadAsync(HttpContext context, long count)
    {
        var zeros = new byte[Math.Min(BlockSize, count)];
        for (var left = count; left > 0; left -= zeros.Length)
            await context.Response.Body.WriteAsync(zeros.AsMemory(0, (int)Math.Min(zeros.Length, left)), context.RequestAborted);
    }

    private static async Task CopyAsync(HttpContext context, Stream content, long count, Fault fault)
    {
        // At 100,000 bytes a second a block is 5,000 bytes and is followed by a pause of 50 ms. A
        // rate below 20 divides to 0 and is raised to 1, since an empty block would never bring
        // the loop to its end.
        var blockSize = Math.Clamp(fault.BytesPerSecond / ThrottledBlocksPerSecond ?? BlockSize, 1, BlockSize);
        var buffer = new byte[Math.Min(blockSize, count)];
        for (var left = count; left > 0; left -= buffer.Length)
        {
            var block = buffer.AsMemory(0, (int)Math.Min(buffer.Length, left));
            content.ReadExactly(block.Span);
            if (fault.WrongBytes)
                block.Span[0] ^= byte.MaxValue;

            await context.Response.Body.WriteAsync(block, context.RequestAborted);
            if (fault.BytesPerSecond is { } rate)
                await Task.Delay(TimeSpan.FromSeconds((double)block.Length / rate), context.RequestAborted);
        }
    }
}
