/*
 * Drives a PictureZoom by wheel, drag and typed characters through an InputRouter, and by direct
 * calls, then reads back its Scale, its Pan and the rectangle it places the picture in. The
 * constructor gives the ImageView a picture and runs the layout once, so pointer positions in the
 * tests can be plain screen coordinates. Drag sends a press, four moves and a release, each as its
 * own frame.
 */
using System.Numerics;
using Vitrine.Desktop.Input;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Pictures;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Tests.Input;

/// <summary>The picture viewer's zoom and drag, through the window's input path and the part's placement.</summary>
public sealed class PictureZoomTests : IDisposable
{
    // A 400x300 viewer whose picture, 800x600, is drawn fitted at 400x300; a search field outside it.
    private const string Scene = """
        <node name="Field" x="0" y="0" width="10" height="10"><TextLabel/><InputBox/></node>
        <node name="Photo" width="400" height="300"><Viewer/>
          <node name="Picture" anchorX="Stretch" anchorY="Stretch"><ImageView preserveAspect="true"/><PictureZoom/></node>
        </node>
        """;

    private readonly HeadlessScene scene = new(Scene);
    private readonly InputRouter router;

    public PictureZoomTests()
    {
        router = new InputRouter(scene.Stage, new EditStates(), pdf: null, new NoClipboard());
        // Four bytes per pixel. At 800x600 the picture has the viewer's own proportions, so fitted
        // it fills 400x300 with no margins and edge positions are round numbers.
        scene.Part<ImageView>("Picture").Picture = new Picture(800, 600, new byte[800 * 600 * 4]);
        LayoutPass.Run(scene.Stage);
    }

    public void Dispose() => scene.Dispose();

    private PictureZoom Zoom => scene.Part<PictureZoom>("Picture");

    /// <summary>
    /// Worked out again at each read from the current scale and pan, starting from the fitted
    /// rectangle.
    /// </summary>
    private LayoutRect Drawn => Zoom.Place(new LayoutRect(0, 0, 400, 300));

    private void Frame(Vector2 at, Action<InputFrame> fill)
    {
        var frame = new InputFrame { Pointer = at };
        fill(frame);
        router.Handle(frame);
    }

    private void Drag(Vector2 from, Vector2 by)
    {
        Frame(from, f => f.Buttons.Add(PointerAction.Press));
        // The distance is covered in quarters, so a drag of 60 passes 15, 30, 45 and 60 before the
        // release.
        for (int i = 1; i <= 4; i++) Frame(from + by * i / 4, _ => { });
        Frame(from + by, f => f.Buttons.Add(PointerAction.Release));
    }

    [Fact]
    public void The_wheel_zooms_around_the_pointer_and_a_drag_moves_the_zoomed_picture_no_further_than_its_edges()
    {
        // At scale 1 the picture has nothing beyond the viewer's edges, so a drag must leave it in
        // place.
        Drag(new Vector2(200, 150), new Vector2(60, 0));
        Assert.Equal(new LayoutRect(0, 0, 400, 300), Drawn);

        // Three notches multiply the scale by Step three times. The point (100, 75) is a quarter
        // of the way across and down the fitted picture, the fraction checked below.
        Frame(new Vector2(100, 75), f => f.Wheel = new Vector2(0, 3));
        Assert.Equal(PictureZoom.Step * PictureZoom.Step * PictureZoom.Step, Zoom.Scale, 3);
        // The point under the pointer, a quarter across the picture, is still under it.
        Assert.Equal(0.25f, (100 - Drawn.X) / Drawn.Width, 3);
        Assert.Equal(0.25f, (75 - Drawn.Y) / Drawn.Height, 3);

        // Far more than the picture can move: going left stops when its right edge meets 400,
        // going down when its top edge meets 0.
        Drag(new Vector2(200, 150), new Vector2(-5000, 5000));
        Assert.Equal(400, Drawn.Right, 3);
        Assert.Equal(0, Drawn.Y, 3);
    }

    [Fact]
    public void Zoom_stays_between_the_fitted_picture_and_eight_times_it_and_a_new_picture_starts_fitted()
    {
        for (int i = 0; i < 20; i++) Zoom.ZoomIn();
        Assert.Equal(PictureZoom.MaximumScale, Zoom.Scale);
        Zoom.DragBy(new Vector2(300, 0));
        // More steps out than in, to run past the fitted size: the scale must stop at 1, and the
        // pan made above must return to zero with it.
        for (int i = 0; i < 40; i++) Zoom.ZoomOut();
        Assert.Equal((1f, Vector2.Zero), (Zoom.Scale, Zoom.Pan));

        Zoom.ZoomIn();
        // 10 x 10 pixels at four bytes each make 400. Assigning the picture is enough to reset the
        // scale.
        scene.Part<ImageView>("Picture").Picture = new Picture(10, 10, new byte[400]);
        Assert.Equal(1, Zoom.Scale);
    }

    [Fact]
    public void Plus_and_minus_zoom_the_shown_viewer_unless_an_input_box_takes_the_typing()
    {
        // Two steps in and one out leave a single Step.
        Frame(Vector2.Zero, f => f.Characters.AddRange(['+', '+', '-']));
        Assert.Equal(PictureZoom.Step, Zoom.Scale, 3);

        scene.Stage.Focus(scene.Part<InputBox>("Field"));
        // With the field focused the characters belong to it: its text receives both, and the
        // scale keeps its earlier value.
        Frame(Vector2.Zero, f => f.Characters.AddRange(['+', '-']));
        Assert.Equal(PictureZoom.Step, Zoom.Scale, 3);
        Assert.Equal("+-", scene.Part<InputBox>("Field").Text);
    }

    private sealed class NoClipboard : IClipboard
    {
        public string Text { get; set; } = "";
    }
}
