/*
 * Checks what the ad overlay paints for a banner and an interstitial, with the game's creatives
 * and with blank ones. Show runs a headless runtime where the ad service steps in the input stage
 * and the renderer draws in the render stage, into a painter that records calls instead of
 * drawing. It hands that painter back holding a single frame, and the tests then look for texts
 * and count colours in its lists.
 */
using System.Numerics;
using Broadside.Platform;
using Broadside.Platform.Ads;
using Broadside.Platform.Hosting;
using Broadside.Platform.Log;
using Broadside.Platform.Runtime;

namespace Broadside.Tests.Platform.Ads;

public sealed class AdOverlayRendererTests
{
    private const string Banner = "0123456789abcdef";
    private const string Interstitial = "fedcba9876543210";

    /// <summary>
    /// Each text is distinct, so finding it in the recorded output shows which field was drawn. The
    /// two colours differ as well, which lets the shapes be counted by colour.
    /// </summary>
    private static readonly AdCreatives Creatives = new()
    {
        Title = "TITLE",
        Taglines = new[] { "first tagline", "second tagline" },
        Actions = new[] { "GO" },
        BannerAction = "TAP",
        Footer = "small print",
        VideoPrompt = "watch",
        VideoDone = "done",
        Silhouette = new AdSilhouette(new[] { new[] { new Vector2(-0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, -0.1f), new Vector2(-0.5f, -0.1f) } }, new[] { new AdStroke(new Vector2(0f, -0.1f), new Vector2(0f, -0.3f), 0.01f) }),
        HeroColour = ColorF.FromBytes(1, 2, 3),
        RivalColour = ColorF.FromBytes(4, 5, 6),
    };

    [Fact]
    public void Banner_and_interstitial_show_the_creatives_the_game_hands_over()
    {
        var (painter, _) = Show(Creatives);

        Assert.Contains("TITLE", painter.Texts);
        Assert.Contains("TAP", painter.Texts);
        Assert.Contains("GO", painter.Texts);
        Assert.Contains("small print", painter.Texts);
        // Either tagline passes, since both end in the same word; which of them is picked is left
        // open.
        Assert.Contains(painter.Texts, t => t.EndsWith("tagline", StringComparison.Ordinal));
        // Only a banner and an interstitial are up, so the prompt for videos must stay out.
        Assert.DoesNotContain("watch", painter.Texts);

        // The silhouette: one four-corner shape as two triangles per ship (banner and interstitial), and its stroke.
        Assert.Equal(4, painter.Triangles.Count(c => c == Creatives.HeroColour));
        Assert.Equal(2, painter.Lines.Count(c => c == Creatives.HeroColour));
    }

    [Fact]
    public void Blank_creatives_draw_the_frames_with_no_words_or_ships_of_the_platforms_own()
    {
        var (painter, _) = Show(AdCreatives.Blank);

        // The fills prove that something was painted, so the empty triangle list below means no
        // ships and not a missing overlay.
        Assert.NotEmpty(painter.Fills);
        Assert.Empty(painter.Triangles);
        // Only the "Ad" badges and the countdown's seconds remain.
        Assert.All(painter.Texts, t => Assert.True(t == "Ad" || int.TryParse(t, out _), $"unexpected text '{t}'"));
    }

    private static (RecordingPainter, LocalAdService) Show(AdCreatives creatives)
    {
        var runtime = new GameRuntime(new EngineLog());
        // The service gets no input state, as nothing is clicked here. A load takes 0.1 s, so the
        // one second stepped below is ample for the interstitial.
        var ads = new LocalAdService(runtime.Log, runtime.Clock, null, new AdServiceOptions { InitLatencySeconds = 0, LoadLatencySeconds = 0.1 });
        runtime.AddSystem(FrameStage.Input, ads, 10);
        var painter = new RecordingPainter();
        runtime.AddSystem(FrameStage.Render, new AdOverlayRenderer(ads, painter, creatives), 200);
        var host = new HeadlessHost(runtime);
        ads.Initialize();
        host.Step();
        ads.CreateBanner(Banner, AdPosition.TopCenter);
        ads.ShowBanner(Banner);
        ads.Load(AdFormat.Interstitial, Interstitial);
        host.StepSeconds(1);
        ads.Show(AdFormat.Interstitial, Interstitial);
        host.Step();
        // Earlier frames are thrown away so that the lists hold exactly one frame; a second one
        // would double the triangles from 4 to 8 and the strokes from 2 to 4.
        painter.Clear();
        host.Step();
        Assert.True(ads.IsShowingFullScreen);
        runtime.Shutdown();
        return (painter, ads);
    }

    private sealed class RecordingPainter : IScreenPainter
    {
        public List<string> Texts { get; } = new();

        public List<ColorF> Triangles { get; } = new();

        public List<ColorF> Lines { get; } = new();

        public List<ColorF> Fills { get; } = new();

        public bool IsOpen => true;

        public Vector2 Size => new(1280f, 720f);

        public void Clear()
        {
            Texts.Clear();
            Triangles.Clear();
            Lines.Clear();
            Fills.Clear();
        }

        public void FillRect(float x, float y, float width, float height, ColorF colour) => Fills.Add(colour);

        /// <summary>
        /// Only the top colour is kept, so a gradient counts as one fill.
        /// </summary>
        public void FillGradientV(int x, int y, int width, int height, ColorF top, ColorF bottom) => Fills.Add(top);

        public void FillRounded(float x, float y, float width, float height, float roundness, int segments, ColorF colour) => Fills.Add(colour);

        public void OutlineRounded(float x, float y, float width, float height, float roundness, int segments, float thickness, ColorF colour)
        {
        }

        public void OutlineRect(float x, float y, float width, float height, float thickness, ColorF colour)
        {
        }

        public void FillCircle(Vector2 centre, float radius, ColorF colour) => Fills.Add(colour);

        public void OutlineCircle(Vector2 centre, float radius, ColorF colour)
        {
        }

        public void FillRing(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, int segments, ColorF colour)
        {
        }

        public void Line(Vector2 from, Vector2 to, float thickness, ColorF colour) => Lines.Add(colour);

        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF colour) => Triangles.Add(colour);

        public void Text(string text, Vector2 at, int pixels, bool bold, ColorF colour) => Texts.Add(text);

        /// <summary>
        /// A steady measure that needs no font: 0.6 of the pixel size per character, so five
        /// letters at 20 pixels give 60 by 20.
        /// </summary>
        public Vector2 MeasureText(string text, int pixels, bool bold) => new(text.Length * pixels * 0.6f, pixels);

        public void Release()
        {
        }
    }
}
