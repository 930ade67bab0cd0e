using System.Numerics;

namespace Saurian.Engine;

/// <summary>Toasts and modal dialogs: the short messages and two-button questions of the services layer.</summary>
public sealed partial class UISystem
{
    const float ToastFadeIn = 0.2f, ToastFadeOut = 0.5f;

    string? toastText;
    float toastAge, toastDuration;

    readonly Queue<DialogRequest> dialogQueue = new();
    DialogRequest? activeDialog;
    readonly TextLayout dialogLines = new();
    string? wrappedMessage;
    int wrappedSize;
    float wrappedWidth;
    ITextMeasurer? wrappedWith;
    int dialogPressed;     // 0 none, 1 yes, 2 no
    int dialogPressPointer = int.MinValue;

    /// <summary>The toast on screen, or null.</summary>
    public string? toast => toastText;

    /// <summary>Opacity of the toast: fades in, holds, fades out.</summary>
    public float toastAlpha
    {
        get
        {
            if (toastText == null) return 0f;
            float a = Mathf.Clamp01(toastAge / ToastFadeIn);
            float left = toastDuration - toastAge;
            return MathF.Min(a, Mathf.Clamp01(left / ToastFadeOut));
        }
    }

    /// <summary>One line at the bottom of the screen for a few seconds. A new toast replaces the one shown.</summary>
    public void ShowToast(string text, float seconds = 2.5f)
    {
        if (string.IsNullOrEmpty(text)) return;
        toastText = text.Replace('\n', ' ');
        toastAge = 0f;
        toastDuration = MathF.Max(0.5f, float.IsFinite(seconds) ? seconds : 2.5f);
        rt.Log(LogLevel.Info, "Toast: " + toastText);
    }

    void UpdateToast(float dt)
    {
        if (toastText == null) return;
        toastAge += dt;
        if (toastAge >= toastDuration) toastText = null;
    }

    /// <summary>Pill rectangle, font size and text width of the toast, in screen pixels (origin bottom-left).</summary>
    public (Rect box, int fontSize, float textWidth) GetToastLayout()
    {
        var text = toastText ?? "";
        float s = overlayScale;
        float maxW = rt.screen.width * 0.9f;
        int size = Math.Max(10, (int)MathF.Round(22f * s));
        float w = textMeasurer.MeasureWidth(text, size, false);
        while (w + 48f * s > maxW && size > 10)
        {
            size--;
            w = textMeasurer.MeasureWidth(text, size, false);
        }
        float bw = MathF.Min(maxW, w + 48f * s), bh = textMeasurer.LineHeight(size) + 22f * s;
        return (new Rect((rt.screen.width - bw) * 0.5f, 84f * s, bw, bh), size, w);
    }

    /// <summary>
    /// A modal question. Until it is answered the rest of the interface gets no pointer input and
    /// "is the pointer over an interface element" reads true. An empty <paramref name="noText"/> shows one button.
    /// Dialogs asked for while one is open wait their turn.
    /// </summary>
    public void ShowDialog(string title, string message, string yesText, string noText, Action<bool> answer)
    {
        var d = new DialogRequest
        {
            title = title ?? "", message = message ?? "", yesText = string.IsNullOrEmpty(yesText) ? "OK" : yesText,
            noText = noText ?? "", answer = answer,
        };
        dialogQueue.Enqueue(d);
        rt.Log(LogLevel.Info, $"Dialog: {d.title} / {d.message} [{d.yesText}|{d.noText}]");
        if (activeDialog == null) OpenNextDialog();
    }

    public bool isDialogOpen => activeDialog != null;
    public DialogRequest? dialog => activeDialog;
    /// <summary>Button under the pointer of the open dialog: 0 none, 1 yes, 2 no (the renderer highlights it).</summary>
    public int dialogHover { get; private set; }
    public int dialogPressedButton => dialogPressed;

    void OpenNextDialog()
    {
        activeDialog = dialogQueue.Count > 0 ? dialogQueue.Dequeue() : null;
        dialogPressed = 0;
        dialogPressPointer = int.MinValue;
        if (activeDialog == null) return;
        // presses that were under way end without a click: the dialog takes the pointer now
        Cancel(mouse);
        foreach (var d in touches.Values) Cancel(d);
        touches.Clear();
    }

    /// <summary>Answers the open dialog as if its button were pressed.</summary>
    public void AnswerDialog(bool yes)
    {
        var d = activeDialog;
        if (d == null) return;
        activeDialog = null;
        dialogHover = 0;
        if (d.answer != null) UICalls.Run(d.answer, yes);
        if (activeDialog == null && dialogQueue.Count > 0) OpenNextDialog();
    }

    void ProcessDialog()
    {
        var L = GetDialogLayout();
        var input = rt.input;
        dialogHover = 0;
        if (input.mousePresent)
        {
            var p = input.mousePosition2;
            int over = ButtonAt(L, p);
            dialogHover = over;
            int id = input.simulateTouchWithMouse ? 0 : -1;
            if (input.GetMouseButtonDown(0)) { dialogPressed = over; dialogPressPointer = id; }
            if (input.GetMouseButtonUp(0) && dialogPressPointer == id && Release(over)) return;
        }
        var list = input.touches;
        for (int i = 0; i < list.Count; i++)
        {
            var tc = list[i];
            if (tc.fingerId == 0 && input.simulateTouchWithMouse) continue;
            int over = ButtonAt(L, tc.position);
            if (tc.phase == TouchPhase.Began) { dialogPressed = over; dialogPressPointer = tc.fingerId; }
            else if (tc.phase is TouchPhase.Ended or TouchPhase.Canceled && dialogPressPointer == tc.fingerId && Release(tc.phase == TouchPhase.Ended ? over : 0)) return;
        }
    }

    bool Release(int over)
    {
        int pressed = dialogPressed;
        dialogPressed = 0;
        dialogPressPointer = int.MinValue;
        if (pressed == 0 || pressed != over) return false;
        AnswerDialog(pressed == 1);
        return true;
    }

    static int ButtonAt(in DialogLayout L, Vector2 p)
    {
        if (Inside(L.yesButton, p)) return 1;
        if (L.hasNo && Inside(L.noButton, p)) return 2;
        return 0;
    }

    /// <summary>Where the open dialog's parts sit on the current screen.</summary>
    public DialogLayout GetDialogLayout()
    {
        var d = activeDialog ?? new DialogRequest();
        float s = overlayScale;
        float sw = rt.screen.width, sh = rt.screen.height;
        float pad = 28f * s;
        float w = MathF.Min(640f * s, sw * 0.92f);
        int titleSize = Math.Max(10, (int)MathF.Round(30f * s));
        int msgSize = Math.Max(10, (int)MathF.Round(23f * s));
        int btnSize = Math.Max(10, (int)MathF.Round(25f * s));
        float titleH = d.title.Length > 0 ? textMeasurer.LineHeight(titleSize) : 0f;
        if (!ReferenceEquals(wrappedMessage, d.message) || wrappedSize != msgSize || wrappedWidth != w || !ReferenceEquals(wrappedWith, textMeasurer))
        {
            // wrapped once per message and screen size, not every frame
            TextWrapper.Wrap(dialogLines, d.message, textMeasurer, msgSize, 1.1f, false, w - 2f * pad, true);
            if (d.message.Length == 0) { dialogLines.lines.Clear(); dialogLines.widths.Clear(); }
            wrappedMessage = d.message; wrappedSize = msgSize; wrappedWidth = w; wrappedWith = textMeasurer;
        }
        float msgH = dialogLines.height;
        float btnH = 62f * s;
        float gap = 18f * s;
        float h = pad + titleH + (titleH > 0 ? gap : 0f) + msgH + gap * 1.5f + btnH + pad;
        h = MathF.Min(h, sh * 0.95f);
        var panel = new Rect((sw - w) * 0.5f, (sh - h) * 0.5f, w, h);
        float top = panel.yMax - pad;
        var title = new Rect(panel.x + pad, top - titleH, w - 2f * pad, titleH);
        top -= titleH + (titleH > 0 ? gap : 0f);
        var message = new Rect(panel.x + pad, MathF.Max(panel.y + pad + btnH + gap, top - msgH), w - 2f * pad, MathF.Min(msgH, top - (panel.y + pad + btnH + gap)));
        Rect yes, no = default;
        if (d.hasNo)
        {
            float bw = (w - 3f * pad) * 0.5f;
            no = new Rect(panel.x + pad, panel.y + pad, bw, btnH);
            yes = new Rect(panel.xMax - pad - bw, panel.y + pad, bw, btnH);
            if (_rightToLeft) (yes, no) = (no, yes); // the answer that goes on sits where the reading ends
        }
        else
        {
            float bw = w * 0.5f;
            yes = new Rect(panel.x + (w - bw) * 0.5f, panel.y + pad, bw, btnH);
        }
        return new DialogLayout
        {
            panel = panel, title = title, message = message, yesButton = yes, noButton = no, hasNo = d.hasNo,
            titleSize = titleSize, messageSize = msgSize, buttonSize = btnSize, scale = s, messageLines = dialogLines, rightToLeft = _rightToLeft,
        };
    }
}
