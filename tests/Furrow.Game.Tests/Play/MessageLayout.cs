using Furrow.Engine;
using Furrow.Engine.UI;
using Xunit.Sdk;

namespace Furrow.Game.Tests.Play;

/// <summary>
/// Watches what a level shows on screen, frame by frame, and fails at the first frame where two things the
/// player reads sit over each other: banners, cards, ribbons, markers, pills, the dashboard, the buttons.
/// Each such piece is an outermost element of a canvas (or of a group that spans the screen) with everything
/// drawn inside it: a card's ribbon that sticks out over its top edge is part of the card, and so are words laid
/// on a plate drawn just before them. A full-screen panel (pause, result, advert break,
/// curtain) covers what was drawn before it, so only what is drawn on it or after it counts while it shows.
/// Texts count as far as their words reach, estimated from the font size, not their whole boxes.
/// </summary>
public sealed class MessageLayout(string level)
{
    /// <summary>Canvas units two pieces may share along both axes before they count as overlapping.</summary>
    private const float Slack = 2f;
    /// <summary>DejaVu Sans's average advance, as a share of the font size, a little generous.</summary>
    private const float CharWidth = 0.58f;
    /// <summary>Frames between looks in play: the messages stay up for seconds, so a look every few frames sees them all.</summary>
    private const int Every = 6;

    private int _frame;

    public void Sample(World world)
    {
        // Every frame once a panel is up: a run ends soon after its result panel shows.
        if (_frame++ % Every != 0 && Furrow.Game.Play.GameUI.Instance is not { PanelShown: true }) return;
        var pieces = Pieces(world);
        for (var i = 0; i < pieces.Count; i++)
            for (var j = i + 1; j < pieces.Count; j++)
                if (Overlap(pieces[i].Box, pieces[j].Box))
                    throw new XunitException(
                        $"{level}, at {world.Clock.Time:F1} s, interface at {world.Display.InterfaceScale:P0}: " +
                        $"{Describe(pieces[i])} overlaps {Describe(pieces[j])}");
    }

    private static string Describe((string Path, UiBox Box) piece) =>
        $"{piece.Path} [{piece.Box.X:F0}, {piece.Box.Y:F0}, {piece.Box.W:F0} x {piece.Box.H:F0}]";

    private static bool Overlap(UiBox a, UiBox b)
    {
        var w = MathF.Min(a.X + a.W, b.X + b.W) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.Y + a.H, b.Y + b.H) - MathF.Max(a.Y, b.Y);
        return w > Slack && h > Slack;
    }

    /// <summary>The pieces on screen now, in drawing order, each with the box of everything drawn in it.</summary>
    public static List<(string Path, UiBox Box)> Pieces(World world)
    {
        var ui = world.Ui;
        var canvas = ui.CanvasBox;
        var order = ui.DrawOrder().ToList();
        var roots = new List<SceneObject>();
        var boxes = new Dictionary<SceneObject, UiBox>();

        foreach (var c in order)
        {
            if (!Shows(c)) continue;
            var obj = c.Object;
            if (IsBackdrop(ui, obj, canvas))
            {
                // Everything drawn so far is under the panel.
                roots.Clear();
                boxes.Clear();
                continue;
            }
            // The piece is the outermost object under the canvas, or under a container that spans the screen.
            var root = obj;
            for (var p = obj.Parent; p != null && p.GetComponent<Canvas>() == null && !Spans(ui, p, canvas); p = p.Parent)
                root = p;
            var box = Extent(ui, c);
            if (box.W <= 0 || box.H <= 0) continue;
            if (boxes.TryGetValue(root, out var had)) boxes[root] = Union(had, box);
            else
            {
                roots.Add(root);
                boxes[root] = box;
            }
        }
        // Words and buttons laid on a plate drawn before them beside them (the title on a letterbox bar) are
        // the plate's own.
        var pieces = new List<(string Path, UiBox Box)>();
        var plates = new List<(SceneObject Root, int Index)>();
        foreach (var root in roots)
        {
            var box = boxes[root];
            var plate = plates.FindLastIndex(p => p.Root.Parent == root.Parent && p.Root.GetComponent<UiImage>() != null && Inside(box, pieces[p.Index].Box));
            if (plate >= 0) continue;
            plates.Add((root, pieces.Count));
            pieces.Add((root.Path, box));
        }
        return pieces;
    }

    private static bool Inside(UiBox inner, UiBox outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.X + inner.W <= outer.X + outer.W + Slack && inner.Y + inner.H <= outer.Y + outer.H + Slack;

    private static bool Spans(UiSystem ui, SceneObject obj, UiBox canvas)
    {
        var box = ui.BoxOf(obj);
        return box.W * box.H >= 0.9f * canvas.W * canvas.H;
    }

    private static bool Shows(Component c)
    {
        if (UiFade.AlphaOf(c.Object) < 0.05f) return false;
        return c switch
        {
            UiText text => !text.Chars.IsWhiteSpace() && text.FontSize > 0f && text.Color.A > 0.05f,
            UiImage image => image.Color.A > 0.05f || image.Outline.A > 0.05f,
            _ => false, // a button or slider shows through its picture and words
        };
    }

    private static bool IsBackdrop(UiSystem ui, SceneObject obj, UiBox canvas)
    {
        if (obj.GetComponent<UiImage>() is not { Enabled: true } image || image.Color.A < 0.5f) return false;
        var box = ui.BoxOf(obj);
        return box.W * box.H >= 0.95f * canvas.W * canvas.H;
    }

    /// <summary>An image's whole box; a text's words, as wide as they reach and as many lines as they wrap to.</summary>
    private static UiBox Extent(UiSystem ui, Component c)
    {
        var box = ui.BoxOf(c.Object);
        if (c is not UiText text) return box;
        var width = text.Chars.Trim().Length * text.FontSize * CharWidth;
        var lines = text.Wrap && box.W > 0 ? MathF.Max(1f, MathF.Ceiling(width / box.W)) : 1f;
        var w = MathF.Min(width, text.Wrap ? box.W : width);
        var h = MathF.Min(box.H, lines * text.FontSize * 1.18f);
        var x = text.Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.W - w,
            _ => box.X + (box.W - w) / 2f,
        };
        return new UiBox(x, box.Y + (box.H - h) / 2f, w, h);
    }

    private static UiBox Union(UiBox a, UiBox b)
    {
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        var x1 = MathF.Max(a.X + a.W, b.X + b.W);
        var y1 = MathF.Max(a.Y + a.H, b.Y + b.H);
        return new UiBox(x0, y0, x1 - x0, y1 - y0);
    }
}
