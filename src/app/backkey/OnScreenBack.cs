using Lumwick.Platform.UI;

namespace App.Main;

/// <summary>
/// Marks the button it sits on as the screen's way back, so that the back key does what a tap on it does. While the button
/// shows it is a back-key handler; of several that show, the one in front on screen is pressed (a dialog's over its
/// screen's, whichever showed last), and of those that the screen does not tell apart, the one that came last. A locked
/// button takes the key and does nothing, as a tap on it does, so that the key never leads further back than the screen
/// allows; a button that is gone, or on a canvas switched off, leaves the key to the handlers before it and the default.
/// </summary>
public sealed class OnScreenBack : SceneBehaviour
{
    // Those registered, so that whichever of them the key asks first presses the one in front.
    private static readonly List<OnScreenBack> Registered = [];

    private Func<bool>? _press;

    static OnScreenBack() => Engine.Stopped += Registered.Clear;

    protected override void OnEnabled()
    {
        _press ??= Press;
        Registered.Add(this);
        EscapeHandler.RegisterHandler(_press);
    }

    protected override void OnDisabled()
    {
        Registered.Remove(this);
        if (_press is not null)
            EscapeHandler.UnRegisterHandler(_press);
    }

    /// <summary>Whether there is a button here and it shows: no canvas above it is switched off.</summary>
    private bool Shows
    {
        get
        {
            if (!this.IsAlive() || Node.GetComponent<Button>() is null)
                return false;

            for (var node = Node; node is not null; node = node.Parent)
            {
                if (node.GetComponent<Canvas>() is { Enabled: false })
                    return false;
            }

            return true;
        }
    }

    private bool Press()
    {
        if (!Shows)
            return false;

        var front = this;
        foreach (var other in Registered)
        {
            if (other != front && other.Shows && InFront(other, front))
                front = other;
        }

        var button = front.Node.GetComponent<Button>()!;
        if (button.IsUsable)
            button.Click();

        return true;
    }

    /// <summary>
    /// Whether <paramref name="a"/> is drawn over <paramref name="b"/>: by the camera, layer and order of their canvases, and
    /// within one canvas by the order of drawing, a node after those before it and over its parent.
    /// </summary>
    private static bool InFront(OnScreenBack a, OnScreenBack b)
    {
        var (first, second) = (a.Node.GetComponentAbove<Canvas>()?.Root, b.Node.GetComponentAbove<Canvas>()?.Root);
        if (first is null || second is null)
            return false;

        var byCanvas = Rank(first).CompareTo(Rank(second));
        if (byCanvas != 0 || first != second)
            return byCanvas > 0;

        var (pathA, pathB) = (DrawingPath(a.Transform, first.Transform), DrawingPath(b.Transform, first.Transform));
        for (var i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
        {
            if (pathA[i] != pathB[i])
                return pathA[i] > pathB[i];
        }

        return pathA.Count > pathB.Count;
    }

    // What has no camera is drawn over all cameras.
    private static (float Camera, int Layer, int Order) Rank(Canvas root) =>
        (root.EventCamera?.Depth ?? float.PositiveInfinity, root.SortingLayer, root.SortingOrder);

    /// <summary>The places among their siblings of the node and its parents, from below the canvas down to the node.</summary>
    private static List<int> DrawingPath(Transform node, Transform canvas)
    {
        var path = new List<int>();
        for (var at = node; at is not null && at != canvas; at = at.Parent)
            path.Insert(0, at.SiblingIndex);

        return path;
    }
}
