using Engine;
using Korvo.AnalyticsSystem;
using Korvo.Language;
using Korvo.SaveUltraSystem;
using Korvo.ToastSystem;

namespace Clicker;

/// <summary>
/// The count: read from the player store when the scene starts, one more and saved at each click (a "Saved" toast
/// that replaces the last one, an analytics event "click" with the count), and every
/// <see cref="ClickerConfig.OfferEvery"/> clicks the double offer. Each change logs "Clicker: count N".
/// </summary>
public sealed class ClickCounter : Component
{
    public ElementLanguage? countLabel;
    private ClickRecord record = new();

    public int Count => record.count;

    protected override void Start()
    {
        record = SaveUltra.Load<ClickRecord>(ClickRecord.Path) ?? new ClickRecord();
        Show("loaded");
    }

    public void Click()
    {
        record.count++;
        bool offer = record.count % ClickerConfig.OfferEvery == 0;
        // The offer's popup says enough; a toast would lie over its buttons.
        Save(toast: !offer);
        AnalyticsManager.LogEvent("click", "count", record.count);
        Show("click");
        if (offer) DoubleOffer.Open(this);
    }

    /// <summary>The reward of a finished video: the count doubles.</summary>
    public void Double()
    {
        record.count *= 2;
        Save(toast: true);
        Show("doubled");
    }

    private void Save(bool toast)
    {
        if (SaveUltra.Save(ClickRecord.Path, record) && toast) ToastMultiple.ShowReplacing_L("saved", LanguageGroup.UI);
    }

    private void Show(string why)
    {
        countLabel?.SetKey("count", record.count);
        Log.Info($"Clicker: count {record.count} ({why}), \"{countLabel?.Text}\"");
    }
}
