/*
 * Replaces the clip recipes among a sub-app's sources with finished films, before the other
 * packing steps see them. MakeClips works on the recipes in parallel and gathers their failures
 * into one PackException. For each recipe, Make checks the values, loads the drawings and gives
 * Encode a lazy sequence of frames, which Run draws one at a time as it pipes them to ffmpeg. The
 * drawings must therefore stay alive until Encode returns. SoundInput adds the second input, so
 * every film has an audio track, if only a silent one.
 */
using System.Diagnostics;
using System.Globalization;
using SkiaSharp;
using Svg.Skia;

namespace Orvu.Packer;

/// <summary>
/// Turns each "FOLDER/NAME.clip.json" of the sources into "FOLDER/NAME.mp4": its drawings are moved frame by frame, and Debian's
/// ffmpeg encodes the frames with the sound. The same recipe gives the same bytes. Drawings kept in "video/" serve the clips
/// alone, and are not packed.
/// </summary>
internal static class ClipMaker
{
    public const string Suffix = ".clip.json";

    private const int FramesPerSecond = 25;

    /// <summary>The sound's samples a second, for every source a clip's sound is made from.</summary>
    internal const int SampleRate = 48000;
    private const float PopSeconds = 0.3f;
    private const string Encoder = "ffmpeg";

    /// <summary>
    /// Without recipes the given tree itself comes back, and ffmpeg is not needed. Otherwise either
    /// all clips are made or a PackException lists what is wrong with each recipe that failed.
    /// </summary>
    public static SourceTree MakeClips(SourceTree sources)
    {
        var recipes = sources.Files.Keys.Where(path => path.EndsWith(Suffix, StringComparison.Ordinal)).ToList();
        if (recipes.Count == 0)
            return sources;

        var problems = new List<string>();
        var clips = new Dictionary<string, byte[]>();
        // Each recipe catches its own expected failures, so one bad recipe does not keep the
        // others from being checked. The list and the dictionary are shared between threads and
        // take no concurrent writes, hence the locks.
        Parallel.ForEach(recipes, path =>
        {
            try
            {
                // Checked before the costly encoding: the clip would take the path of a file that
                // is already there.
                if (sources.Files.ContainsKey(FilmOf(path)))
                    throw new InvalidDataException($"The sources have {FilmOf(path)} too: a clip is a film or a recipe.");

                var clip = Make(sources, path);
                lock (clips)
                    clips[FilmOf(path)] = clip;
            }
            catch (Exception failure) when (failure is AuthoredDataException or InvalidDataException or IOException)
            {
                // A problem has to start with its file. The message of an AuthoredDataException is
                // used as it stands; the others get the recipe's path in front.
                lock (problems)
                    problems.Add(failure is AuthoredDataException ? failure.Message : $"{path}: {failure.Message}");
            }
        });

        // Threads finish in varying order, so sorting keeps the report the same from run to run.
        PackException.ThrowIfAny(problems.Order(StringComparer.Ordinal));
        // Only drawings under the video folder are taken out with the recipes; a drawing elsewhere
        // stays in the tree even if a clip uses it.
        var filmArt = sources.Files.Keys.Where(path => path.StartsWith(SubAppLayout.VideoFolder + "/", StringComparison.Ordinal)
            && path.EndsWith(SvgRasteriser.Extension, StringComparison.OrdinalIgnoreCase));
        return sources.Replacing(recipes.Concat(filmArt), clips);
    }

    /// <summary>
    /// Expects a path that ends with the suffix: "intro/wave.clip.json" becomes "intro/wave.mp4".
    /// </summary>
    private static string FilmOf(string recipe) => recipe[..^Suffix.Length] + ".mp4";

    private static byte[] Make(SourceTree sources, string path)
    {
        var recipe = Read(sources, path);
        var (width, height) = ((int)recipe.size.x, (int)recipe.size.y);
        // The film is encoded as yuv420p, which halves the colour resolution both ways, so both
        // sides must be even. The casts above have already dropped fractions. With packed alpha
        // the encoded film may be up to 3840 wide.
        if (width is < 16 or > 1920 || height is < 16 or > 1080 || width % 2 != 0 || height % 2 != 0)
            throw new InvalidDataException("\"size\" must be even numbers of pixels, from 16 x 16 to 1920 x 1080.");
        if (recipe.seconds is <= 0 or > 60)
            throw new InvalidDataException("\"seconds\" must be more than 0 and at most 60.");

        // Declared outside the try so that drawings already loaded are disposed of when a later
        // one fails to load.
        var drawings = new List<SKSvg>();
        try
        {
            foreach (var picture in recipe.pictures)
                drawings.Add(Load(sources, picture.art));

            return Encode(sources, path, recipe, Frames(recipe, [.. drawings.Select(drawing => drawing.Picture!)], width, height));
        }
        finally
        {
            drawings.ForEach(drawing => drawing.Dispose());
        }
    }

    private static ClipRecipe Read(SourceTree sources, string path)
    {
        using var store = new SourceStore(sources);
        var recipe = new ClipRecipe();
        DataValue.Parse(store.Open(path)).ReadFieldsInto(recipe);
        return recipe;
    }

    /// <summary>The drawing owns its picture, which lives only as long as it does.</summary>
    private static SKSvg Load(SourceTree sources, string art)
    {
        // The path is looked up as written, from the root of the sources and not from the recipe's
        // folder.
        if (!art.EndsWith(SvgRasteriser.Extension, StringComparison.OrdinalIgnoreCase) || !sources.Files.TryGetValue(art, out var drawing))
            throw new InvalidDataException($"\"{art}\" is no drawing of the sources; a clip moves SVG drawings.");

        var svg = new SKSvg();
        if (svg.Load(new MemoryStream(drawing)) is null)
        {
            // The caller has not received this drawing yet, so its own clean-up would miss it.
            svg.Dispose();
            throw new InvalidDataException($"\"{art}\" is no SVG drawing.");
        }

        return svg;
    }

    /// <summary>Each frame as RGBA rows from the top. The background is opaque, so every pixel is.</summary>
    private static IEnumerable<byte[]> Frames(ClipRecipe recipe, SKPicture[] drawings, int width, int height)
    {
        // 3 seconds give 75 frames, numbered 0 to 74.
        var count = (int)MathF.Round(recipe.seconds * FramesPerSecond);
        // One bitmap serves all frames, so what is yielded must be a copy; the next round clears
        // it.
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        var colour = recipe.background;
        var background = new SKColor(Channel(colour.r), Channel(colour.g), Channel(colour.b));
        for (var frame = 0; frame < count; frame++)
        {
            // With packed alpha the canvas starts transparent, so that the bitmap's alpha records
            // the drawings alone.
            canvas.Clear(recipe.packedAlpha ? SKColors.Transparent : background);
            var seconds = frame / (float)FramesPerSecond;
            // Runs from 0 to exactly 1 on the last frame, while the seconds stop one frame short:
            // 2.96 in a clip of 3. A single frame would divide by zero.
            var share = count == 1 ? 0 : frame / (float)(count - 1);
            for (var index = 0; index < drawings.Length; index++)
                Draw(canvas, drawings[index], recipe.pictures[index], seconds, share, width, height);

            canvas.Flush();
            yield return recipe.packedAlpha ? Packed(bitmap.GetPixelSpan(), width, background) : bitmap.GetPixelSpan().ToArray();
        }
    }

    /// <summary>
    /// A frame twice as wide, with the drawings over the background on the left and their alpha as grey on the right; the
    /// player puts the two together, so only the drawings' soft edges blend with the background.
    /// </summary>
    private static byte[] Packed(ReadOnlySpan<byte> drawn, int width, SKColor background)
    {
        var packed = new byte[drawn.Length * 2];
        for (var pixel = 0; pixel < drawn.Length / 4; pixel++)
        {
            var (row, column) = Math.DivRem(pixel, width);
            // Rows are twice as wide as drawn. At width 320, pixel 321 is row 1, column 1: its
            // colour goes to byte 2564 and its alpha to byte 3844.
            var (colour, alpha) = ((row * 2 * width + column) * 4, (row * 2 * width + width + column) * 4);
            var a = drawn[pixel * 4 + 3];
            // The drawn colour is already multiplied by its alpha, so only the background is
            // weighted. Red 64 at alpha 128 over red 255 gives 64 + 127 = 191. The sum cannot pass
            // 255, as a premultiplied colour is at most its alpha.
            packed[colour] = (byte)(drawn[pixel * 4] + background.Red * (255 - a) / 255);
            packed[colour + 1] = (byte)(drawn[pixel * 4 + 1] + background.Green * (255 - a) / 255);
            packed[colour + 2] = (byte)(drawn[pixel * 4 + 2] + background.Blue * (255 - a) / 255);
            packed[alpha] = packed[alpha + 1] = packed[alpha + 2] = a;
            packed[colour + 3] = packed[alpha + 3] = 255;
        }

        return packed;
    }

    private static byte Channel(float value) => (byte)Math.Clamp(MathF.Round(value * 255), 0, 255);

    private static void Draw(SKCanvas canvas, SKPicture drawing, ClipPicture picture, float seconds, float share, int width, int height)
    {
        var since = seconds - picture.appear;
        if (since < 0)
            return;

        // One that comes later pops in with a little overshoot, as the kitchen's things do.
        var pop = picture.appear <= 0 || since >= PopSeconds ? 1 : EaseOutBack(since / PopSeconds);
        // Without a destination the way is zero, and the picture stays where it starts.
        var to = picture.to ?? picture.from;
        var middle = picture.from + (to - picture.from) * EaseInOut(share);
        // Places grow downwards, so a positive bob sinks first. With 2 bobs the lowest point comes
        // at an eighth of the clip, and the picture is level again at the end.
        var bob = picture.bob * MathF.Sin(share * picture.bobs * 2 * MathF.PI);
        var bounds = drawing.CullRect;
        // A drawing 90 high at height 0.3 in a frame of 180 is scaled by 54 / 90 = 0.6; with grow
        // 0.5 it ends at 0.9.
        var scale = picture.height * height / bounds.Height * (1 + picture.grow * share) * pop;

        canvas.Save();
        // Transforms apply to the drawing from the last call to the first: its middle moves to the
        // origin, then it is scaled, turned and put in place. In another order it would not turn
        // and grow about its middle.
        canvas.Translate(middle.x * width, (middle.y + bob) * height);
        canvas.RotateDegrees(picture.turns * 360 * share);
        canvas.Scale(scale);
        canvas.Translate(-bounds.MidX, -bounds.MidY);
        canvas.DrawPicture(drawing);
        canvas.Restore();
    }

    /// <summary>
    /// Slow at both ends: 0.25 gives about 0.16, 0.5 gives 0.5, and 1 gives 1.
    /// </summary>
    private static float EaseInOut(float t) => t * t * (3 - 2 * t);

    /// <summary>
    /// Starts at 0, peaks near 1.1 a little past halfway and settles at 1.
    /// </summary>
    private static float EaseOutBack(float t)
    {
        const float overshoot = 1.7f;
        var u = t - 1;
        return 1 + u * u * ((overshoot + 1) * u + overshoot);
    }

    private static byte[] Encode(SourceTree sources, string path, ClipRecipe recipe, IEnumerable<byte[]> frames)
    {
        var folder = Directory.CreateTempSubdirectory("orvu-clip-");
        try
        {
            var output = Path.Combine(folder.FullName, "clip.mp4");
            // Raw frames carry no header, so format, size and rate must be stated before the input
            // they describe, and must match what Frames yields.
            var arguments = new List<string>
            {
                "-v", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba",
                "-s", $"{(int)recipe.size.x * (recipe.packedAlpha ? 2 : 1)}x{(int)recipe.size.y}",
                "-r", $"{FramesPerSecond}", "-i", "-",
            };
            // The second input has to come before the output options that follow. Among those, -t
            // ends sound sources that would run on without end, and the single thread and bitexact
            // flags keep the bytes repeatable.
            arguments.AddRange(SoundInput(sources, path, recipe, folder.FullName));
            arguments.AddRange(
            [
                "-t", Number(recipe.seconds), "-c:v", "libx264", "-preset", "veryfast", "-x264-params", "threads=1",
                "-pix_fmt", "yuv420p", "-g", $"{FramesPerSecond}", "-c:a", "aac", "-b:a", "48k", "-ac", "1", "-ar", $"{SampleRate}",
                "-map_metadata", "-1", "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact", output,
            ]);
            Run(arguments, frames);
            return File.ReadAllBytes(output);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static IEnumerable<string> SoundInput(SourceTree sources, string path, ClipRecipe recipe, string folder)
    {
        // A tone of 0 or less counts as not given.
        if ((recipe.sound.Length > 0 ? 1 : 0) + (recipe.tune.Length > 0 ? 1 : 0) + (recipe.tone > 0 ? 1 : 0) > 1)
            throw new InvalidDataException("A clip sounds one of \"sound\", \"tune\" and \"tone\".");
        if (recipe.beat is <= 0 or > 10)
            throw new InvalidDataException("\"beat\" must be more than 0 and at most 10 seconds.");

        if (recipe.sound.Length > 0)
        {
            if (!sources.Files.TryGetValue(recipe.sound, out var sound))
                throw new InvalidDataException($"\"sound\": The sources have no file \"{recipe.sound}\".");

            // Standard input is taken by the frames, so ffmpeg gets the sound as a file.
            var copy = Path.Combine(folder, "sound" + Path.GetExtension(recipe.sound));
            File.WriteAllBytes(copy, sound);
            return ["-i", copy, "-af", "apad", "-map", "0:v", "-map", "1:a"];
        }

        var source = recipe.tune.Length > 0 ? Chimes.Source(recipe.tune, recipe.beat, recipe.seconds)
            : recipe.tone > 0 ? $"sine=frequency={Number(recipe.tone)}:sample_rate={SampleRate},volume=0.3"
            : $"anullsrc=channel_layout=mono:sample_rate={SampleRate}";
        return ["-f", "lavfi", "-i", source, "-map", "0:v", "-map", "1:a"];
    }

    private static void Run(List<string> arguments, IEnumerable<byte[]> frames)
    {
        var start = new ProcessStartInfo(Encoder) { RedirectStandardInput = true, RedirectStandardError = true };
        // Each argument is passed on whole, without a shell, so the quotes and brackets in a
        // tune's filter need no escaping.
        arguments.ForEach(start.ArgumentList.Add);
        Process encoder;
        try
        {
            encoder = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown as an IOException so that MakeClips reports it as a problem of the recipe.
            throw new IOException($"Making a clip needs the \"{Encoder}\" command (Debian's package ffmpeg).");
        }

        using (encoder)
        {
            // Reading starts before the frames are written; otherwise a full error pipe could
            // stall ffmpeg while this side waits to write.
            var errors = encoder.StandardError.ReadToEndAsync();
            // Closing the stream tells ffmpeg that the film is over. It must happen before
            // WaitForExit, or both would wait for each other.
            using (var input = encoder.StandardInput.BaseStream)
            {
                foreach (var frame in frames)
                    input.Write(frame);
            }

            encoder.WaitForExit();
            if (encoder.ExitCode != 0)
                throw new IOException($"{Encoder} failed: {errors.Result.Trim()}");
        }
    }

    /// <summary>
    /// A culture with decimal commas would write 2.5 as "2,5", which ffmpeg does not read as that
    /// number.
    /// </summary>
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
