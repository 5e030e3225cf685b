using Durak.Engine;

namespace Durak.Game;

/// <summary>Shows the translation of <see cref="Term"/> in the object's text, and follows language changes.</summary>
[RequireComponent(typeof(Text))]
public sealed class LocalizedText : Component
{
    private Text? _text;
    private string _term = "";

    /// <summary>Applied to the translation before it is shown (to fill placeholders).</summary>
    public Func<string, string>? Format { get; set; }

    public string Term
    {
        get => _term;
        set { _term = value; Refresh(); }
    }

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        LocalizationService.Current.LanguageChanged += Refresh;
        Refresh();
    }

    public void Refresh()
    {
        if (_text == null || _term.Length == 0) return;
        var translated = LocalizationService.T(_term);
        _text.Value = Format != null ? Format(translated) : translated;
    }

    protected override void OnDestroy() => LocalizationService.Current.LanguageChanged -= Refresh;
}
