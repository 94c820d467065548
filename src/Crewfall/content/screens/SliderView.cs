using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Content.Screens;

/// <summary>Draws a slider's value: the fill up to the value and the knob at it.</summary>
internal sealed class SliderView : Behaviour
{
    public Slider? m_slider;
    public Image? m_fill;
    public RectTransform? m_knob;

    protected internal override void Update() => Refresh();

    public void Refresh()
    {
        if (m_slider == null) return;
        float t = m_slider.NormalizedValue;
        if (m_fill != null) m_fill.FillAmount = t;
        if (m_knob != null)
        {
            float width = m_slider.Rect.Width;
            m_knob.AnchoredPosition = new Vector2((t - 0.5f) * width, m_knob.AnchoredPosition.Y);
        }
    }
}
