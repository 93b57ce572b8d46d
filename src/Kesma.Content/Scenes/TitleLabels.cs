using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Content.Scenes;

/// <summary>
/// The title screen's outlined labels ("LEVEL 1", "TAP TO START"). They stand outside the main menu's panel
/// and always draw at full opacity, so text and outline never fade at different rates into a muddy grey;
/// instead they follow the panel's fade by size: they pop in one after the other with a little overshoot
/// when the panel starts to show, the last one breathes gently while it waits, and all shrink away quickly
/// when the panel starts to hide.
/// </summary>
public sealed class TitleLabels : Behaviour
{
    [Designer] public PanelGroup panel = null!;
    [Designer] public List<TextLabel> labels = new();
    [Designer] public float popSeconds = 0.45f;
    [Designer] public float stagger = 0.15f;
    [Designer] public float hideSeconds = 0.2f;

    /// <summary>How far (as a fraction of its size) the waiting label swells and shrinks, and how fast (1/s).</summary>
    [Designer] public float breathe = 0.04f;
    [Designer] public float breathRate = 3f;

    float[] sizes = [];
    Color[] colours = [];
    float lastAlpha;
    bool showing;
    float since;

    /// <summary>True while the labels are up or on their way up.</summary>
    public bool isShowing => showing;

    protected override void OnCreate()
    {
        sizes = new float[labels.Count];
        colours = new Color[labels.Count];
        for (int i = 0; i < labels.Count; i++)
        {
            sizes[i] = labels[i].fontSize;
            colours[i] = labels[i].color;
        }

        lastAlpha = panel.alpha;
        showing = false;
        Apply(0f);
    }

    protected override void OnAfterUpdate()
    {
        // The panel's own fade says which way things are going; the labels answer at once instead of waiting for it.
        var alpha = panel.alpha;
        if (alpha > lastAlpha && !showing) Turn(true);
        else if (alpha < lastAlpha && showing) Turn(false);
        lastAlpha = alpha;

        since += Time.frameTime;
        Apply(since);
    }

    void Turn(bool show)
    {
        showing = show;
        since = 0f;
    }

    void Apply(float t)
    {
        for (int i = 0; i < labels.Count; i++)
        {
            float scale;
            if (showing)
            {
                float p = (t - i * stagger) / popSeconds;
                scale = Ease.Evaluate(Ease.OutBack, p, 2.2f);
                if (i == labels.Count - 1 && p >= 1f)
                    scale = 1f + breathe * MathF.Sin((t - i * stagger - popSeconds) * breathRate * MathF.Tau / 3f);
            }
            else
            {
                // Shrinking away, quickest at the end.
                float p = Math.Clamp(t / hideSeconds, 0f, 1f);
                scale = 1f - p * p;
            }

            var label = labels[i];
            label.fontSize = sizes[i] * MathF.Max(scale, 0f);
            // A label shrunk to nothing is hidden outright rather than drawn as a dot.
            label.color = scale > 0.02f ? colours[i] : colours[i].WithAlpha(0f);
        }
    }
}
