using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Vitrine.Desktop.Input;
using Vitrine.Desktop.Text;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Pictures;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Draws the shown tree in order (later siblings on top): per node its panel, picture, PDF or video view, slider, label,
/// input box and toggle, then its children, clipped and scrolled where it is a scroll view, then scroll
/// bars. Fade groups multiply the opacity of their subtree; flag animations and a node's z rotation turn
/// it about its centre. Inside a clipping node, a node wholly outside the clip is skipped with its subtree.
/// Everything is drawn in the layout's pixels, under a transform that makes each of them <see cref="Scale"/>
/// screen pixels (text is rasterised at that size, see <see cref="FontFace"/>).
/// The control focused from the keyboard gets a ring around it, over its subtree. Last, the whole text of a cut
/// label under the pointer (<see cref="HoverTip"/>).
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly DrawContext context;
    private readonly LabelPainter labels;
    private readonly InputPainter inputs;
    private readonly ImagePainter images;
    private readonly TextureCache textures = new();
    private readonly RaylibAtlasPages atlasPages = new();
    private readonly TextAtlas atlas;
    private readonly LabelTextCache labelTexts;
    private readonly ConditionalWeakTable<TextLabel, InputBox> inputLabels = new();
    private readonly HoverTip tips;
    private readonly FontLibrary fonts;
    private float deltaTime;
    private UiNode? ringed;

    public SceneRenderer(Stage stage, FontLibrary fonts, LabelLines lines, EditStates editors, float scale = 1)
    {
        this.fonts = fonts;
        context = new DrawContext(scale);
        atlas = new TextAtlas(atlasPages);
        labelTexts = new LabelTextCache(atlas);
        labels = new LabelPainter(lines, labelTexts);
        tips = new HoverTip(lines, labels);
        inputs = new InputPainter(fonts, editors);
        images = new ImagePainter(textures, AssetPictures.From(stage.Settings));
        Pdf = new PdfViewers(stage.Data, stage.Web, fonts, scale);
        Video = new VideoViewers(fonts, TimeSpan.FromSeconds(stage.Settings.GetSeconds("Web:RequestTimeoutSeconds", 30)), stage.Network.Offline);
    }

    public PdfViewers Pdf { get; }

    /// <summary>Where a press falls in an input box's text, as this renderer draws it.</summary>
    public ICaretPlacement Carets => inputs;
    public VideoViewers Video { get; }
    public FlagAnimator Flags { get; } = new();

    /// <summary>A tip waits for the pointer's rest to last: the frames until it shows must be drawn.</summary>
    public bool TipWaiting => tips.Waiting;

    /// <summary>Pages of the label text cache in use (each <see cref="TextAtlas.PageWidth"/> by <see cref="TextAtlas.PageHeight"/>) and the lines they hold.</summary>
    public (int Pages, int Lines) TextAtlasUse => (atlas.PageCount, atlas.SlotCount);

    /// <summary>Nodes drawn in the last frame (for benchmarks and tests).</summary>
    public int DrawnNodes { get; private set; }

    public float Scale => context.Scale;

    public void Draw(Stage stage, float frameSeconds)
    {
        deltaTime = frameSeconds;
        DrawnNodes = 0;
        labelTexts.BeginFrame();
        context.Begin(stage.ScreenWidth, stage.ScreenHeight);
        Pdf.BeginFrame();
        Flags.BeginFrame();
        tips.Pointer = Raylib.GetMousePosition() / Scale;
        ringed = stage.Keyboard.RingShown ? stage.Keyboard.Node : null;
        Rlgl.PushMatrix();
        Rlgl.Scalef(Scale, Scale, 1);
        foreach (var child in stage.Root.BuiltChildren) DrawNode(child, Vector2.Zero, 1);
        tips.Draw(context.List, context.Screen, frameSeconds);
        context.List.Flush();
        Rlgl.PopMatrix();
        Raylib.EndScissorMode();
    }

    private void DrawNode(UiNode node, Vector2 origin, float alpha)
    {
        if (!node.ActiveSelf) return;
        var rect = node.LayoutRect.Offset(origin);
        if (context.Clipped && !rect.Overlaps(context.Clip)) return;
        if (node.Get<FadeGroup>() is { } fade) alpha *= Math.Clamp(fade.Alpha, 0, 1);
        if (alpha <= 0.002f) return;
        DrawnNodes++;
        float angle = node.Rotation.Z + (node.Get<FlagAnimation>() is { } flag ? Flags.Step(flag, deltaTime) : 0);
        if (angle != 0) Turn(rect.Center, angle);
        DrawParts(node, rect, alpha);
        DrawChildren(node, rect, alpha);
        if (node == ringed) FocusRing.Draw(context.List, node, rect, alpha);
        if (node.Get<PdfPanel>() is { Frame: { } frame } framed) Pdf.Draw(framed, frame.ScreenRect, context);
        if (angle != 0) Unturn();
    }

    private void DrawParts(UiNode node, LayoutRect rect, float alpha)
    {
        var list = context.List;
        if (node.Get<Panel>() is { } panel) PanelPainter.Draw(list, panel, rect, alpha);
        if (node.Get<ImageView>() is { } image)
        {
            images.Draw(list, image, rect, alpha);
            if (image.Picture is null && node.Get<PictureZoom>() is not null) DrawPictureStatus(list, image, rect);
        }
        if (node.Get<PdfPanel>() is { Frame: null } pdf) Pdf.Draw(pdf, rect, context);
        if (node.Get<VideoPanel>() is { } video) Video.Draw(video, rect, context);
        if (node.Get<Slider>() is { } slider) SliderPainter.Draw(list, slider, rect, alpha);
        if (node.Get<InputBox>() is { } box)
        {
            if (InputPainter.LabelOf(box) is { } shownBy) inputLabels.AddOrUpdate(shownBy, box);
            inputs.Draw(box, rect, alpha, context);
        }
        else if (node.Get<TextLabel>() is { } label && !inputLabels.TryGetValue(label, out _))
        {
            labels.Draw(list, label, rect, alpha);
            tips.Offer(label, rect, context.Clip);
        }
        if (node.Get<Toggle>() is { } toggle) TogglePainter.Draw(list, toggle, rect, alpha);
    }

    /// <summary>A picture viewer without its picture says whether it is still coming.</summary>
    private void DrawPictureStatus(DrawList list, ImageView image, LayoutRect rect)
    {
        var text = image.Failure switch
        {
            PictureFailure.TooLarge => "Image trop grande",
            PictureFailure.Unreadable => "Image illisible",
            _ => "Chargement de l'image…",
        };
        TextDraw.Centered(list, fonts.Get(18), text, rect.Center, Palette.Ink.ToColor());
    }

    private void DrawChildren(UiNode node, LayoutRect rect, float alpha)
    {
        var children = node.BuiltChildren;
        if (children.Count == 0) return;
        bool clips = node.ClipsChildren;
        if (clips) context.PushClip(rect);
        var origin = rect.Position - node.ScrollOffset;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], origin, alpha);
        if (clips) context.PopClip();
        if (node.Get<ScrollView>() is { } scroll) ScrollBars.Draw(context.List, scroll, rect, alpha);
    }

    /// <summary>A turned subtree draws at once, under its own transform.</summary>
    private void Turn(Vector2 centre, float degrees)
    {
        context.List.BeginImmediate();
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        Rlgl.Rotatef(degrees, 0, 0, 1);
        Rlgl.Translatef(-centre.X, -centre.Y, 0);
    }

    private void Unturn()
    {
        Rlgl.PopMatrix();
        context.List.EndImmediate();
    }

    public void Dispose()
    {
        Pdf.Dispose();
        Video.Dispose();
        textures.Dispose();
        atlasPages.Dispose();
    }
}
