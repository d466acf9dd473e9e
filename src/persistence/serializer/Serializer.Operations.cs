using System.Runtime.CompilerServices;
using Lumwick.Platform;

namespace Tidewrack;

// The three forms of a fresh operation. Each operation describes itself once, as an Operation, and these run it.
public abstract partial class Serializer
{
    private delegate TJob JobFactory<out TJob>(IObjectPool<SerializeContext>.UsingScope scope, SerializeContext ctx);

    private delegate AsyncJob OwnJobFactory<in TState>(
        Serializer serializer, IObjectPool<SerializeContext>.UsingScope scope, TState state, CancellationToken token);

    private void RunSync<TState>(Operation<TState> operation, ReadOnlySpan<char> propName = default)
    {
        operation.ThrowIfRefused();
        using var action = BeginFreshAction(out var ctx);
        operation.WritePath(ctx.Path, propName);
        operation.Work(this, ctx, operation.State);
    }

    private async Task RunQueued<TState>(
        Operation<TState> operation, CancellationToken token, ReadOnlyMemory<char> propName = default)
    {
        operation.ThrowIfRefused();
        await Enqueue((scope, ctx) =>
        {
            operation.WritePath(ctx.Path, propName.Span);
            return operation.CreateJob(this, scope, token);
        });
    }

    private void RunByPolicy<TState>(Operation<TState> operation, ReadOnlyMemory<char> propName = default)
    {
        try
        {
            if (CheckUseAsync())
                RunSync(operation, propName.Span);
            else
                RunQueued(operation, CancellationToken.None, propName).Forget();
        }
        catch (Exception error)
        {
            EngineLog.Exception(error);
        }
    }

    /// <summary>Queues a job that owns a pooled context. When that fails, the context goes back to its pool.</summary>
    private TJob Enqueue<TJob>(JobFactory<TJob> createJob)
        where TJob : AsyncJob
    {
        var scope = GetContextScope(out var ctx);
        try
        {
            var job = createJob(scope, ctx);
            job.Storage = this;
            AsyncIO.QueueJob(job);
            return job;
        }
        catch
        {
            scope.Dispose();
            throw;
        }
    }

    private static ArgumentNullException? Require(object? value, [CallerArgumentExpression(nameof(value))] string name = "") =>
        value is null ? new ArgumentNullException(name) : null;

    private static ArgumentNullException? RequireId(
        ISavable? value, [CallerArgumentExpression(nameof(value))] string name = "") =>
        string.IsNullOrEmpty(value?.SvId) ? new ArgumentNullException(name) : null;

    private static int HashOf<T>(T value) => value is null ? 0 : value.GetHashCode();

    /// <summary>
    /// Work to be done at the path of <paramref name="Target"/>. Its arguments travel in <paramref name="State"/> rather
    /// than in a closure, so that the synchronous form allocates nothing.
    /// </summary>
    private readonly record struct Operation<TState>(
        ISavable? Target, TState State, Action<Serializer, SerializeContext, TState> Work)
    {
        /// <summary>The error of a bad argument. It is kept for later because each form reports it in its own way.</summary>
        public Exception? Refusal { get; init; }

        /// <summary>When set, the path goes on with a member's name, joined in this way.</summary>
        public PathBuilder.Type? MemberJoint { get; init; }

        /// <summary>Whether the work happens at the path of the target's parent, which is empty for a root.</summary>
        public bool AtParent { get; init; }

        /// <summary>
        /// Queued operations merge when they have the same path, the same key and the same <see cref="Subject"/>.
        /// </summary>
        public int MergeKey { get; init; }

        public object? Subject { get; init; }

        /// <summary>Makes the job of the queued form, where a plain one that runs the work will not do.</summary>
        public OwnJobFactory<TState>? OwnJob { get; init; }

        public void ThrowIfRefused()
        {
            if (Refusal is not null)
                throw Refusal;
        }

        public void WritePath(PathBuilder path, ReadOnlySpan<char> propName)
        {
            if (AtParent)
            {
                SvHelper.GetParentPathAsSpan(Target, path);
                return;
            }

            SvHelper.GetSavePathAsSpan(Target, path);
            ThrowIfPathIsEmpty(path);
            if (MemberJoint is { } joint)
                path.Push(propName, joint);
        }

        public AsyncJob CreateJob(Serializer serializer, IObjectPool<SerializeContext>.UsingScope scope, CancellationToken token)
        {
            if (OwnJob is not null)
                return OwnJob(serializer, scope, State, token);

            var (work, state) = (Work, State);
            return new AsyncVoidJob<SerializeContext>(scope, MergeKey, ctx => work(serializer, ctx, state), token)
            {
                Subject = Subject,
            };
        }
    }
}
