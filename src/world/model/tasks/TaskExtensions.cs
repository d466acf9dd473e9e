namespace Lumwick.Orvu.SimWorld;

/// <summary>For work whose outcome nobody awaits.</summary>
public static class TaskExtensions
{
    /// <summary>A failure is logged; a cancellation is not.</summary>
    public static void ForgetIt(this Task task) => task.Forget();
}
