/*
 * Exercises the default caster, which sends named events to listeners and passes named queries to
 * processors. Sends run their listeners before returning, so the results can be read at once,
 * while pending queries are finished through the host. Exceptions thrown by listeners do not reach
 * the sender but end up in the host's failures.
 */
using Lumwick.Zorv;

namespace JQV.Tests;

public sealed class CasterTests : ServicesFixture
{
    private static Cast.ICaster Caster => Cast.Default;

    [Fact]
    public void Listeners_may_fail_leave_and_join_during_a_send()
    {
        var heard = "";
        void Late(object? data) => heard += data;
        void Skipped() => heard += "x";
        void Once()
        {
            heard += "a";
            Caster.Remove("Monday", Once);
            Caster.Remove("Monday", Skipped);
            Caster.Add("Monday", Late);
            throw new InvalidOperationException();
        }

        Caster.Add(DayOfWeek.Monday, Once);
        // Adding the same listener twice counts once, and the enum value and the string "Monday"
        // name the same event.
        Caster.Add(DayOfWeek.Monday, Once);
        Caster.Add(DayOfWeek.Monday, Skipped);

        // Once writes "a", drops Skipped before its turn and adds Late, which still hears this
        // send and writes "1"; the next send adds "2".
        Assert.True(Caster.Send("Monday", 1));
        Assert.True(Caster.Send("Monday", 2));
        Assert.False(Caster.Send("Tuesday"));
        Assert.Equal("a12", heard);
        Assert.Single(Host.Failures);
    }

    [Fact]
    public void Sends_nest_at_most_255_deep()
    {
        var depth = 0;
        Caster.Add("again", () => Caster.Send("again", depth++));
        Caster.Send("again");

        // Each listener run raises depth before sending again, so 255 runs pass and the next send
        // is refused with an exception that is recorded, where a real stack overflow would end the
        // process.
        Assert.Equal(255, depth);
        Assert.IsType<StackOverflowException>(Assert.Single(Host.Failures).Exception);
    }

    [Fact]
    public void A_pending_query_ends_with_its_answer_or_its_token()
    {
        var pending = new Cast.Answer();
        string? asked = null;
        Caster.AddQueryProcessor("sum", Stub.Of<Cast.IQueryProcessor>(new
        {
            IsAsync = true,
            Process = (Func<LWJsonObject?, CancellationToken, Cast.Answer>)((data, _) =>
            {
                asked = data?.ToString();
                return pending;
            }),
        }));
        using var source = new CancellationTokenSource();
        var cancelled = Caster.QueryAsync("sum", source.Token);
        var answered = Caster.QueryAsync("sum", default, new { a = 1 });

        // Both queries wait on the same pending answer, so cancelling the first must leave the
        // second able to receive 7.
        source.Cancel();
        pending.SetResult(new Cast.AnswerResult(true, 7));

        Assert.Equal("""{"a":1}""", asked);
        Assert.IsType<OperationCanceledException>(Host.Run(cancelled).Exception);
        Assert.Equal(7, Host.Run(answered).Result!.AsInt());
        Assert.Equal("名为key的请求为异步方法，请改用QueryAsync请求", Caster.Query("sum").Exception!.Message);
        Assert.True(Caster.Query("unknown") is { IsDone: true, Success: false, Exception: null });
    }
}
