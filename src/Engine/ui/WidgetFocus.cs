using System.Numerics;

namespace Nightward.Engine.UI;

/// <summary>
/// The focus that the keys and the gamepad move between the buttons of whatever screen is up.
/// It appears with the first arrow, Tab or d-pad press, on the target asked to go first or else
/// the first in reading order; arrows move it to the nearest target that way, Tab through the
/// reading order (Shift+Tab back); Enter, Space or the gamepad's A press what it is on. A target
/// under a panel cannot take it, so a menu or a question over a screen keeps the focus to itself.
/// Moving the mouse or touching the screen hides it again: the pointer has the screen then.
/// </summary>
public sealed class WidgetFocus
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatEvery = 0.12f;
    private const float MouseStill = 2f;

    private readonly WidgetSystem widgets;
    private readonly List<IFocusTarget> targets = new();
    private readonly List<IFocusTarget> reachable = new();
    private Vector2 lastMouse;
    private bool mouseKnown;
    private Vector2 heldDirection;
    private float heldFor;
    private float nextRepeat;
    private bool keysHaveTheScreen;

    internal WidgetFocus(WidgetSystem widgets) => this.widgets = widgets;

    /// <summary>The target the focus is on, or none (the focus is hidden).</summary>
    public IFocusTarget? Focused { get; private set; }

    public void Add(IFocusTarget target)
    {
        if (!targets.Contains(target)) targets.Add(target);
    }

    public void Remove(IFocusTarget target)
    {
        targets.Remove(target);
        if (Focused == target) Focused = null;
    }

    /// <summary>Puts the focus on a target at once, as if the keys had moved it there.</summary>
    public void MoveTo(IFocusTarget target)
    {
        Focused = target;
        keysHaveTheScreen = true;
    }

    /// <summary>One frame: the pointer takes the screen back, or the keys move and press the focus.</summary>
    internal void Advance(InputState input, float realSeconds, bool touchBegan)
    {
        if (PointerMoved(input) || touchBegan)
        {
            keysHaveTheScreen = false;
            Focused = null;
        }
        Vector2 direction = Direction(input, realSeconds);
        bool tab = input.GetKeyDown(KeyCode.Tab);
        bool press = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space) || input.GetKeyDown(KeyCode.PadA);
        if (!keysHaveTheScreen && direction == Vector2.Zero && !tab) return;

        CollectReachable();
        if (Focused != null && !reachable.Contains(Focused)) Focused = null;
        if (direction != Vector2.Zero || tab)
        {
            keysHaveTheScreen = true;
            if (Focused == null) Focused = First();
            else if (tab) Focused = InReadingOrder(input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? -1 : 1);
            else Focused = Nearest(direction) ?? Focused;
            return;
        }
        // A screen that changed under the focus (a menu opened, a question closed) gets it at its first target.
        Focused ??= First();
        if (press) Focused?.PressFromFocus();
    }

    private bool PointerMoved(InputState input)
    {
        Vector2 mouse = input.MousePosition;
        bool moved = mouseKnown && Vector2.DistanceSquared(mouse, lastMouse) > MouseStill * MouseStill;
        lastMouse = mouse;
        mouseKnown = true;
        return moved;
    }

    /// <summary>The way the arrows or the d-pad point this frame: at the press, then repeated while held.</summary>
    private Vector2 Direction(InputState input, float realSeconds)
    {
        Vector2 held = Vector2.Zero;
        if (input.GetKey(KeyCode.UpArrow) || input.GetKey(KeyCode.PadUp) || input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.PadUp)) held.Y -= 1f;
        if (input.GetKey(KeyCode.DownArrow) || input.GetKey(KeyCode.PadDown) || input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.PadDown)) held.Y += 1f;
        if (input.GetKey(KeyCode.LeftArrow) || input.GetKey(KeyCode.PadLeft) || input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(KeyCode.PadLeft)) held.X -= 1f;
        if (input.GetKey(KeyCode.RightArrow) || input.GetKey(KeyCode.PadRight) || input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCode.PadRight)) held.X += 1f;
        // One way at a time: up or down wins over a diagonal.
        if (held.Y != 0f) held.X = 0f;
        if (held != heldDirection)
        {
            heldDirection = held;
            heldFor = 0f;
            nextRepeat = RepeatDelay;
            return held;
        }
        if (held == Vector2.Zero) return held;
        heldFor += realSeconds;
        if (heldFor < nextRepeat) return Vector2.Zero;
        nextRepeat += RepeatEvery;
        return held;
    }

    private void CollectReachable()
    {
        reachable.Clear();
        for (int index = 0; index < targets.Count; index++)
        {
            IFocusTarget target = targets[index];
            if (!target.CanTakeFocus) continue;
            if (target.IsUncovered(widgets.WidgetAt(target.FocusRect.center))) reachable.Add(target);
        }
    }

    private IFocusTarget? First()
    {
        IFocusTarget? first = null;
        foreach (IFocusTarget target in reachable)
        {
            if (target.FocusFirst) return target;
            if (first == null || ReadsBefore(target, first)) first = target;
        }
        return first;
    }

    private IFocusTarget? InReadingOrder(int step)
    {
        reachable.Sort((one, other) => one == other ? 0 : ReadsBefore(one, other) ? -1 : 1);
        int at = Focused == null ? -1 : reachable.IndexOf(Focused);
        if (reachable.Count == 0) return null;
        int next = ((at + step) % reachable.Count + reachable.Count) % reachable.Count;
        return reachable[next];
    }

    /// <summary>Top to bottom, then left to right; targets whose middles are within half a height share a row.</summary>
    private static bool ReadsBefore(IFocusTarget one, IFocusTarget other)
    {
        Rect a = one.FocusRect, b = other.FocusRect;
        float rise = a.center.Y - b.center.Y;
        if (MathF.Abs(rise) > MathF.Min(a.height, b.height) * 0.5f) return rise < 0f;
        return a.center.X < b.center.X;
    }

    /// <summary>The nearest target that way, favouring those straight ahead over those off to the side.</summary>
    private IFocusTarget? Nearest(Vector2 direction)
    {
        Vector2 from = Focused!.FocusRect.center;
        IFocusTarget? best = null;
        float bestScore = float.MaxValue;
        foreach (IFocusTarget target in reachable)
        {
            if (target == Focused) continue;
            Vector2 offset = target.FocusRect.center - from;
            float ahead = Vector2.Dot(offset, direction);
            if (ahead <= 1f) continue;
            float aside = MathF.Abs(direction.X != 0f ? offset.Y : offset.X);
            float score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = target;
            }
        }
        return best;
    }
}
