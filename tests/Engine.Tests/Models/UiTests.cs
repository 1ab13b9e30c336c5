/*
 * Builds small canvases inside a headless host and checks layout, pointer routing, group state,
 * fills and sprite decoding. The scene is made in the callback given to Boot; the tests then
 * change properties or queue pointer events, and a Step delivers those events before the results
 * are read. Canvas coordinates grow upward while screen pixels grow downward, so vertical
 * positions flip between the two. Element and MakeCanvas create the objects, and TinyPng with its
 * helpers writes an image in memory so that the sprite test needs no asset on disk.
 */
using System.IO;
using System.IO.Compression;
using System.Numerics;
using Xunit;

namespace Engine.Tests.Models;

public class UiTests
{
    /// <summary>
    /// Parents a new element under the given transform without keeping its world placement, so size
    /// and position are plain canvas units. With the default anchors and pivot, a zero position
    /// puts the element's centre on its parent's centre. Containers that only carry a group pass
    /// image as false and draw nothing themselves.
    /// </summary>
    private static GameObject Element(string name, Transform parent, Vector2 size, Vector2 position = default, bool image = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        if (image) go.AddComponent<Image>();
        return go;
    }

    private static Canvas MakeCanvas(World w, int sortingOrder = 0)
    {
        var go = new GameObject("Canvas", w);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and what is left over is split
    /// into equal bars. For 1080x960 that is min(1, 0.5) = 0.5: the canvas is 540 pixels wide, the
    /// bars are 270 each, and x is 270 + 860 * 0.5 = 700. For 540x1200 the bars are 120 high, so y
    /// is 120 + 20 * 0.5 = 130.
    /// </summary>
    [Theory]
    // screen, expected canvas scale, expected element rect (x, y, w, h) for a 200x100 box pinned 20 units
    // inside the top-right corner.
    [InlineData(1080, 1920, 1f, 860f, 20f, 200f, 100f)]
    [InlineData(540, 960, 0.5f, 430f, 10f, 100f, 50f)]
    [InlineData(1080, 960, 0.5f, 700f, 10f, 100f, 50f)]     // wide: bars left and right
    [InlineData(540, 1200, 0.5f, 430f, 130f, 100f, 50f)]    // tall: bars top and bottom
    public void Canvas_scales_uniformly_and_centres_and_rects_resolve_to_screen_pixels(
        int sw, int sh, float scale, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost();
        host.ScreenWidth = sw;
        host.ScreenHeight = sh;
        Canvas canvas = null!;
        RectTransform badge = null!;
        host.Boot(world =>
        {
            canvas = MakeCanvas(world);
            badge = Element("Badge", canvas.transform, new Vector2(200, 100), new Vector2(-20, -20)).GetComponent<RectTransform>()!;
            // With anchors and pivot all at the top-right corner, the offset of -20 places the
            // box's own corner at (1060, 1900), so its left edge is at 1060 - 200 = 860.
            badge.anchorMin = badge.anchorMax = badge.pivot = Vector2.One;
        });
        Assert.Equal(scale, canvas.scaleFactor, 4);
        var r = badge.GetScreenRect();
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(w, r.width, 2);
        Assert.Equal(h, r.height, 2);
        // The screen rectangle starts at its top-left corner. Converting that point back must undo
        // the scale, the bars and the vertical flip, giving 1920 - 20 = 1900 whatever the screen
        // size.
        var back = canvas.ScreenToCanvas(new Vector2(r.x, r.y));
        Assert.Equal(new Vector2(860, 1900), back);
    }

    [Fact]
    public void Stretched_anchors_and_local_scale_shape_the_drawn_rectangle()
    {
        using var host = new HeadlessHost();
        RectTransform panel = null!, bar = null!;
        host.Boot(world =>
        {
            var canvas = MakeCanvas(world);
            panel = Element("Panel", canvas.transform, new Vector2(400, 200)).GetComponent<RectTransform>()!;
            bar = Element("Bar", panel.transform, Vector2.Zero).GetComponent<RectTransform>()!;
            // These anchors span the left half of the panel at full height, 200 by 200 units. A
            // sizeDelta on stretched anchors is added to that span, so -20 leaves 180 by 180,
            // starting 10 units in from the corner at (340, 860).
            bar.anchorMin = new Vector2(0, 0);
            bar.anchorMax = new Vector2(0.5f, 1);
            bar.sizeDelta = new Vector2(-20, -20); // 10-unit margin all round
        });
        // Panel centred: canvas rect (340, 860) .. (740, 1060).
        Assert.Equal(new Rect(350, 870, 180, 180), bar.GetCanvasRect());
        // A button-press scale on the panel scales its children about the panel's pivot (its centre).
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        // The panel's pivot is at (540, 960). The bar's corner lies 190 left of it and 90 below,
        // and halving those distances gives (540 - 95, 960 - 45) = (445, 915).
        Assert.Equal(new Rect(445, 915, 90, 90), bar.GetCanvasRect());
        Assert.Equal(new Rect(440, 910, 200, 100), panel.GetCanvasRect());
    }

    [Fact]
    public void Press_behind_a_blocking_group_never_reaches_the_button_and_empty_ui_passes_to_the_scene()
    {
        using var host = new HeadlessHost();
        host.ScreenWidth = 540;
        host.ScreenHeight = 960;
        Button button = null!;
        CanvasGroup overlayGroup = null!;
        Probe sceneProbe = null!;
        host.Boot(world =>
        {
            var cam = new GameObject("Camera", world);
            cam.transform.position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var shooter = new GameObject("Shooter", world);
            // The collider is wide enough to lie behind both points pressed below, so a press that
            // the UI lets through would be recorded by the probe.
            shooter.AddComponent<BoxCollider>().size = new Vector3(20, 20, 1);
            sceneProbe = shooter.AddComponent<Probe>();

            var canvas = MakeCanvas(world);
            // The centre lands at canvas (540, 360). At scale 0.5 that is screen (270, 780), well
            // away from the empty spot at (270, 100) used later.
            var b = Element("Continue", canvas.transform, new Vector2(300, 120), new Vector2(0, -600));
            new GameObject("Label").transform.SetParent(b.transform, false);
            button = b.AddComponent<Button>();
            var overlay = Element("Overlay", canvas.transform, Vector2.Zero);
            // Stretching makes the zero-sized overlay cover the canvas. It is also the later
            // sibling, so it lies in front of the button.
            overlay.GetComponent<RectTransform>()!.Stretch();
            overlayGroup = overlay.AddComponent<CanvasGroup>();
            overlayGroup.alpha = 0; // invisible, still blocking
        });
        var clicks = 0;
        button.onClick += () => clicks++;
        var buttonPoint = button.GetComponent<RectTransform>()!.GetScreenRect().center;

        host.Click(buttonPoint);
        host.Step();
        Assert.Equal(0, clicks);
        // The blocked press is swallowed: it must not fall through to the collider either.
        Assert.Empty(sceneProbe.Calls);

        overlayGroup.blocksRaycasts = false;
        host.Click(buttonPoint);
        host.Step();
        Assert.Equal(1, clicks);
        Assert.Empty(sceneProbe.Calls);

        // Top of the screen holds no UI element: the press goes to the collider behind.
        host.Click(new Vector2(270, 100));
        host.Step();
        Assert.Equal(new[] { "down", "up", "click" }, sceneProbe.Calls);
        Assert.Equal(1, clicks);

        // Released somewhere else: up but no click.
        sceneProbe.Calls.Clear();
        host.PointerDown(new Vector2(270, 100));
        // The release is reported to the object that took the press, not to the one under the
        // pointer. The button sees a release without a press, so its click count stays at 1.
        host.PointerUp(buttonPoint);
        host.Step();
        Assert.Equal(new[] { "down", "up" }, sceneProbe.Calls);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Higher_canvas_and_later_sibling_take_the_press_and_it_bubbles_to_the_nearest_handler()
    {
        using var host = new HeadlessHost();
        Probe back = null!, front = null!, top = null!;
        host.Boot(world =>
        {
            var upper = MakeCanvas(world, sortingOrder: 5);
            var lower = MakeCanvas(world, sortingOrder: 0);
            var a = Element("Back", lower.transform, new Vector2(300, 300));
            back = a.AddComponent<Probe>();
            var b = Element("Front", lower.transform, new Vector2(300, 300));
            front = b.AddComponent<Probe>();
            // A child image without handlers passes the press to its parent.
            Element("Icon", b.transform, new Vector2(50, 50));
            // The popup's centre is 400 units above the middle of the canvas. Screen y grows
            // downward, so the second click below uses 960 - 400 = 560.
            var t = Element("Popup", upper.transform, new Vector2(100, 100), new Vector2(0, 400));
            top = t.AddComponent<Probe>();
        });
        // This point lies on Back, Front and Icon at once. Icon is drawn last and takes the hit,
        // but has no handler, so the press climbs to Front, its parent, and not to Back, which is
        // merely underneath. Both clicks are queued first and handled in one step.
        host.Click(new Vector2(540, 960));
        host.Click(new Vector2(540, 960 - 400));
        host.Step();
        Assert.Empty(back.Calls);
        Assert.Equal(new[] { "down", "up", "click" }, front.Calls);
        Assert.Equal(new[] { "down", "up", "click" }, top.Calls);
    }

    [Fact]
    public void Nested_groups_multiply_alpha_and_any_non_interactable_or_faded_out_group_disables_controls()
    {
        using var host = new HeadlessHost();
        CanvasGroup outer = null!, inner = null!;
        Button button = null!;
        Toggle toggle = null!;
        host.Boot(world =>
        {
            var canvas = MakeCanvas(world);
            var panel = Element("Settings", canvas.transform, new Vector2(800, 800), image: false);
            outer = panel.AddComponent<CanvasGroup>();
            var row = Element("Row", panel.transform, new Vector2(800, 200), image: false);
            inner = row.AddComponent<CanvasGroup>();
            button = Element("Privacy", row.transform, new Vector2(200, 100), new Vector2(-200, 0)).AddComponent<Button>();
            toggle = Element("Sound", row.transform, new Vector2(200, 100), new Vector2(200, 0)).AddComponent<Toggle>();
        });
        outer.alpha = 0.5f;
        inner.alpha = 0.4f;
        var elements = new System.Collections.Generic.List<UiElement>();
        UiLayout.Collect(host.World, elements);
        // The collected element carries the product of the alphas above it, 0.5 * 0.4 = 0.2.
        // EffectiveAlpha must reach the same number by starting from the transform. Being faint
        // does not by itself disable the button.
        var privacy = elements.Find(e => e.gameObject.name == "Privacy");
        Assert.Equal(0.2f, privacy.alpha, 5);
        Assert.Equal(0.2f, UiLayout.EffectiveAlpha(button.transform), 5);
        Assert.True(privacy.interactable);

        var clicks = 0;
        button.onClick += () => clicks++;
        var changes = 0;
        toggle.onValueChanged += _ => changes++;
        var buttonPoint = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        var togglePoint = toggle.GetComponent<RectTransform>()!.GetScreenRect().center;
        // Clicks both controls and runs the frame that delivers the clicks. The points were
        // computed once beforehand, which works because the groups change only alpha and
        // interactable, never the layout.
        void ClickBoth()
        {
            host.Click(buttonPoint);
            host.Click(togglePoint);
            host.Step();
        }

        outer.interactable = false; // inner still says yes; the outer one wins
        ClickBoth();
        Assert.False(button.IsInteractable());
        Assert.Equal(0, clicks);
        Assert.False(toggle.isOn);

        outer.interactable = true;
        ClickBoth();
        Assert.Equal(1, clicks);
        Assert.True(toggle.isOn);
        Assert.Equal(1, changes);

        // Interactable but faded out: nothing the player cannot see takes a press.
        inner.alpha = 0f;
        ClickBoth();
        Assert.False(button.IsInteractable());
        Assert.Equal(1, clicks);
        // The toggle is still on from the previous round. Had this press got through, it would
        // have been switched off.
        Assert.True(toggle.isOn);
        inner.alpha = 0.4f;

        // Changes the state without raising onValueChanged, so the count stays at the single
        // change made by the earlier click.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Fills_report_the_shown_share()
    {
        // A radial fill covers its share of a full turn: 0.5 * 360 = 180 degrees. The horizontal
        // bar below shows that an amount above 1 reports as 1, and that a quarter fill keeps the
        // left edge and cuts the width from 100 to 25.
        var radial = new Image { filled = true, fillMethod = ImageFillMethod.Radial360, fillAmount = 0.5f };
        Assert.Equal(0.5f, radial.FilledFraction);
        Assert.Equal(180f, radial.FillSweepDegrees);
        var bar = new Image { filled = true, fillMethod = ImageFillMethod.Horizontal, fillAmount = 1.7f };
        Assert.Equal(1f, bar.FilledFraction);
        bar.fillAmount = 0.25f;
        Assert.Equal(new Rect(10, 0, 25, 8), bar.FilledRect(new Rect(10, 0, 100, 8)));
        Assert.Equal(1f, new Image { fillAmount = 0.1f }.FilledFraction); // not a filled image

        using var host = new HeadlessHost();
        Slider slider = null!;
        host.Boot(world =>
        {
            var canvas = MakeCanvas(world);
            var s = Element("Progress", canvas.transform, new Vector2(600, 40));
            slider = s.AddComponent<Slider>();
            slider.minValue = 10;
            slider.maxValue = 20;
            slider.fillImage = Element("Fill", s.transform, Vector2.Zero).GetComponent<Image>();
            slider.fillImage!.filled = true;
        });
        // The fill shows the position within the range, not the raw value: (17.5 - 10) / (20 - 10)
        // = 0.75. It is read after a frame has run.
        slider.value = 17.5f;
        host.Step();
        Assert.Equal(0.75f, slider.fillImage!.FilledFraction, 5);
    }

    [Fact]
    public void Sprites_decode_from_png_and_reject_other_bytes()
    {
        // A unique name keeps parallel test runs from overwriting or deleting each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"sprite-{System.Guid.NewGuid():N}.png");
        try
        {
            // Two pixels in one row, four bytes each in RGBA order: opaque red, then blue with
            // alpha 128. The half-transparent one shows that alpha survives decoding unchanged.
            File.WriteAllBytes(path, TinyPng(2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }));
            var s = Sprite.Load(path);
            Assert.Equal((2, 1), (s.width, s.height));
            Assert.Equal(new Color32(255, 0, 0, 255), s.GetPixel(0, 0));
            Assert.Equal(new Color32(0, 0, 255, 128), s.GetPixel(1, 0));
            Assert.Equal(path, s.path);
            Assert.Throws<InvalidDataException>(() => Sprite.Load(new MemoryStream(new byte[] { 1, 2, 3, 4 })));
        }
        finally
        {
            File.Delete(path);
        }
        // (2, 1) is the last pixel of a 3 by 2 sprite, so both dimensions have to be filled.
        Assert.Equal(new Color32(9, 8, 7, 6), Sprite.Solid(3, 2, new Color32(9, 8, 7, 6)).GetPixel(2, 1));
    }

    // Smallest valid RGBA PNG: signature, IHDR, one zlib IDAT, IEND.
    private static byte[] TinyPng(int w, int h, byte[] rgba)
    {
        // PNG stores a filter byte before each row, and 0 means the row is unfiltered. The 2 by 1
        // image therefore becomes 1 + 2 * 4 = 9 raw bytes. The pixel array must hold at least w *
        // h * 4 bytes.
        var raw = new MemoryStream();
        for (var y = 0; y < h; y++)
        {
            raw.WriteByte(0);
            raw.Write(rgba, y * w * 4, w * 4);
        }
        var z = new MemoryStream();
        // The zlib stream writes its last block and checksum only when disposed, so this must
        // close before z.ToArray is called. leaveOpen keeps z usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Width and height take the first eight bytes. Then come bit depth 8 and colour type 6,
        // which is RGBA. The last three stay 0: standard compression, standard filtering, no
        // interlacing.
        var ihdr = new byte[13];
        BE(ihdr, 0, w);
        BE(ihdr, 4, h);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", System.Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum, in that order. The length counts the data alone,
    /// while the checksum covers type and data, which is why those two are joined in one buffer.
    /// IEND has length 0 but still a checksum over its four type bytes.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BE(len, 0, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(body, 0);
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BE(crc, 0, (int)Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// Stores the value with its highest byte first, as PNG requires; 2 becomes 0, 0, 0, 2. A
    /// checksum cast to a negative int keeps its bits, so it is written correctly too.
    /// </summary>
    private static void BE(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The bitwise form of the CRC-32 that PNG uses: start with all ones, fold in a byte, shift
    /// right eight times, applying the polynomial whenever a one drops out, and invert at the end.
    /// It needs no table, and speed does not matter for inputs this small.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
