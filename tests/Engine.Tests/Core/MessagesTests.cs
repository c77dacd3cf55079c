/*
 * Checks the typed message channels and the per-type instance registry through their static calls.
 * Both tests create a HeadlessHost first, because that makes its runtime current and the static
 * calls act on the current runtime. Listeners append to a shared list, so an assertion on that
 * list checks both who heard a message and in what order.
 */
using Tenpin.Engine;

namespace Tenpin.Engine.Tests;

public class MessagesTests
{
    private readonly record struct Knock(int Value);
    private readonly record struct Other;

    [Fact]
    public void ListenersHearInTheirOrderOverASnapshotAndOnlyInTheirOwnRuntime()
    {
        using var a = new HeadlessHost(1);
        var heard = new List<string>();
        // nobody listens yet: a send does nothing
        Messages.Send(new Knock(0));
        Assert.False(Messages.Heard<Knock>());

        Action<Knock> second = k => heard.Add("second " + k.Value);
        Action<Knock> first = null!;
        first = k =>
        {
            heard.Add("first " + k.Value);
            // stopping and starting to listen during a send takes effect from the next send
            Messages.Unlisten(second);
            Messages.Listen<Knock>(n => heard.Add("late " + n.Value));
        };
        Messages.Listen(first);
        Messages.Listen(second);
        Messages.Listen<Other>(_ => heard.Add("other"));
        Assert.True(Messages.Heard<Knock>());

        Messages.Send(new Knock(1));
        // "second 1" is there although first had already unlistened it, and "late 1" is not,
        // because both changes came after the send had taken its snapshot.
        Assert.Equal(new[] { "first 1", "second 1" }, heard);

        using (var b = new HeadlessHost(2))
        {
            // another runtime has channels of its own
            Messages.Send(new Knock(2));
            Assert.False(Messages.Heard<Knock>());
            a.Runtime.MakeCurrent();
        }
        a.Runtime.MakeCurrent();
        heard.Clear();
        Messages.Unlisten(first);
        Messages.Send(new Knock(3));
        // The first send swapped second for late and Knock(2) went to the other runtime, so with
        // first gone only late remains.
        Assert.Equal(new[] { "late 3" }, heard);
        // stopping a listener that never listened is harmless
        Messages.Unlisten<Other>(_ => { });
    }

    [Fact]
    public void ARequiredInstanceThatIsMissingNamesItselfAndItsAsker()
    {
        using var host = new HeadlessHost(1);
        var e = Assert.Throws<InvalidOperationException>(() => Instances<MessagesTests>.Require(this));
        Assert.Equal("MessagesTests is missing: MessagesTests needs it", e.Message);
        Instances<MessagesTests>.Set(this);
        Assert.Same(this, Instances<MessagesTests>.Require());
    }
}
