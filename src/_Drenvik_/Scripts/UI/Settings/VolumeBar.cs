using System.Globalization;
using Engine.UI;

namespace _Drenvik_.Scripts.UI.Settings;

/// <summary>
/// A volume line's bar under the mouse: a press sets the level where it lands, a drag moves it along, in
/// steps of 5 %, each heard as it changes. It takes the click too, so the line does not also step on.
/// </summary>
public sealed class VolumeBar : Component, IPointerDownHandler, IDragHandler, IPointerClickHandler
{
    public const int StepPercent = 5;

    [Designer] public SettingsRow? row;
    /// <summary>The bar's track: its width is the 0 … 100 % the pointer spans.</summary>
    [Designer] public RectTransform? track;

    public void OnPointerDown(PointerEventData eventData) => SetAt(eventData.Position.X);

    public void OnDrag(PointerEventData eventData) => SetAt(eventData.Position.X);

    public void OnPointerClick(PointerEventData eventData) { }

    private void SetAt(float x)
    {
        if (row?.Setting is not { } setting || track is null) return;
        var r = track.ScreenRect;
        if (r.Width <= 0f) return;
        float fraction = Math.Clamp((x - r.X) / r.Width, 0f, 1f);
        int percent = (int)MathF.Round(fraction * 100f / StepPercent) * StepPercent;
        string value = percent.ToString(CultureInfo.InvariantCulture);
        if (value == setting.Value) return;
        setting.Set(value);
        GetComponentInParent<SettingsPanel>()?.Changed(row);
    }
}
