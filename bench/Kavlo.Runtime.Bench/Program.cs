/*
 * Measures what a frame of a list-heavy UI scene costs. BuildScene makes the same scene for both
 * modes: with --window a Raylib driver boots it and scrolls it through BeforeFrame, otherwise a
 * headless host steps it. The headless run warms up first, then Measure runs three cases one after
 * another on the same host and scene, so each case starts from the state the last one left.
 */
using System.Diagnostics;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

// A 1000-node UI scene: headless, GC allocations per frame and frame CPU time;
// with --window, the same scene in the real window (frame CPU median/p99, start-up time).
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 2000;
if (args.Contains("--window"))
{
    // This mode has its own length of 600 frames; the frame count from the command line applies to
    // the headless cases.
    var driver = new Kavlo.Runtime.Raylib.RaylibDriver(new Kavlo.Runtime.Raylib.RaylibDriverOptions
    {
        Frames = 600,
        RecordFrameTimes = true,
        Boot = _ => BuildScene(),
    });
    var scroll = 0f;
    // The field is null until Boot has built the scene, hence the check.
    driver.BeforeFrame = () => { scroll = (scroll + 0.002f) % 1f; if (_scroll != null) _scroll.VerticalNormalizedPosition = scroll; };
    int rc = driver.Run();
    // The first 60 frames are dropped as warm-up. If all 600 were recorded, 540 remain, and p99 is
    // read at index 534 of the sorted times.
    var t = driver.FrameCpuMs.Skip(60).OrderBy(x => x).ToArray();
    Console.WriteLine($"window (scrolling list): start-up to first frame {driver.StartupToFirstFrame.TotalMilliseconds:0} ms, " +
                      $"frame CPU median {t[t.Length / 2]:0.00} ms, p99 {t[(int)(t.Length * 0.99)]:0.00} ms over {t.Length} frames");
    return rc;
}

using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
var (nodes, rows, sr, ringImg) = BuildScene();
Console.WriteLine($"UI nodes: {nodes} ({rows} list rows), screen 540x960, reference 1080x1920");
host.Frames(300); // warm up: starts, layout, JIT

void Measure(string label, Action perFrame)
{
    // Allocated before the byte counter is read, so the array does not show up in the bytes per
    // frame.
    var times = new double[frames];
    long before = GC.GetAllocatedBytesForCurrentThread();
    int gc0 = GC.CollectionCount(0);
    var sw = new Stopwatch();
    for (int i = 0; i < frames; i++)
    {
        // Runs outside the stopwatch, so the time is that of Step alone, but whatever it allocates
        // on this thread is counted in the bytes.
        perFrame?.Invoke();
        sw.Restart();
        host.Step();
        sw.Stop();
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    // Sorted after the bytes are taken. With 2000 frames the median is then at index 1000 and p99
    // at index 1980.
    Array.Sort(times);
    Console.WriteLine($"{label}: {bytes / (double)frames:0.##} bytes allocated/frame, gen0 collections {GC.CollectionCount(0) - gc0}, " +
                      $"frame CPU median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, " +
                      $"draws {UISystem.LastDrawCalls}, graphics {UISystem.LastGraphicsDrawn}, triangles {host.Renderer.TrianglesDrawn}");
}

Measure("steady state (nothing changes)", null);
float fill = 0;
// A step of 0.01 wraps after about 100 frames, so the fill differs from one frame to the next.
Measure("animated (radial fill changes every frame)", () => { fill = (fill + 0.01f) % 1f; ringImg.FillAmount = fill; });
float pos = 0;
Measure("scrolling (list moves every frame: layout pass each frame)", () => { pos = (pos + 0.002f) % 1f; sr.VerticalNormalizedPosition = pos; });
return 0;

static (int nodes, int rows, ScrollRect sr, Image ring) BuildScene()
{

    var root = new Node("Canvas");
    root.AddComponent<Canvas>();
    root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
    int nodes = 1;
    var bg = new Node("bg", root); bg.RectTransform.Stretch(); bg.AddComponent<Image>().Color = new Color(0.1f, 0.2f, 0.3f); nodes++;
    
    var view = new Node("view", root);
    view.RectTransform.Stretch(40, 200, 40, 200);
    view.AddComponent<Image>();
    view.AddComponent<RectMask2D>();
    var sr = view.AddComponent<ScrollRect>();
    sr.Horizontal = false;
    nodes++;
    var content = new Node("content", view);
    // Anchored along the top edge with the pivot at the top, so the list grows downwards as the
    // fitter sets its height from the rows.
    content.RectTransform.AnchorMin = new Vector2(0, 1); content.RectTransform.AnchorMax = new Vector2(1, 1);
    content.RectTransform.Pivot = new Vector2(0.5f, 1); content.RectTransform.SizeDelta = Vector2.Zero;
    var vg = content.AddComponent<VerticalLayoutGroup>(); vg.Spacing = 8; vg.ChildForceExpandHeight = false;
    content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
    sr.Content = content.RectTransform;
    nodes++;
    
    // Rows of 5 nodes: row background (button), icon, fill bar, label, score.
    var rng = new Random(1);
    int rows = 0;
    while (nodes + 5 <= 1000)
    {
        var row = new Node("row" + rows, content);
        row.AddComponent<LayoutElement>().PreferredHeight = 120;
        row.AddComponent<Image>().Color = new Color(0.9f, 0.9f, 0.95f);
        row.AddComponent<Button>();
        var icon = new Node("icon", row); icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(100, 100), new Vector2(10, 0)); icon.AddComponent<Image>().Color = Color.Yellow;
        var bar = new Node("bar", row); bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(400, 16), new Vector2(0, 10));
        var bi = bar.AddComponent<Image>(); bi.Type = ImageType.Filled; bi.FillMethod = FillMethod.Horizontal; bi.FillAmount = (float)rng.NextDouble();
        var label = new Node("label", row); label.RectTransform.Stretch(130, 30, 200, 10);
        var t = label.AddComponent<Text>(); t.FontSize = 40; t.Value = "Player <color=#FF8000FF>" + rows + "</color>";
        var score = new Node("score", row); score.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(180, 60), new Vector2(-10, 0));
        // Spreads the scores without a random draw: row 1 shows 137, and row 73 shows 1, from
        // 10001 % 10000.
        var st = score.AddComponent<Text>(); st.Alignment = TextAnchor.MiddleRight; st.FontSize = 40; st.Value = (rows * 137 % 10000).ToString();
        rows++;
        nodes += 6;
    }
    while (nodes < 1000) { new Node("pad" + nodes, root).AddComponent<Image>().Color = Color.Clear; nodes++; }
    
    var ring = new Node("ring", root); ring.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(150, 150), new Vector2(0, -100));
    var ringImg = ring.AddComponent<Image>(); ringImg.Type = ImageType.Filled; ringImg.FillMethod = FillMethod.Radial360;
    nodes++;
    
    // The window's BeforeFrame reads the list from here, since Boot hands it no result.
    _scroll = sr;
    return (nodes, rows, sr, ringImg);
}

static partial class Program { static ScrollRect _scroll; }
