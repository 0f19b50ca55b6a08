namespace Korvo.ViewAnimSystem;

/// <summary>How one open runs. Made only by <see cref="ViewAnim"/>: a duration above 0 means animated over the view's own open duration.</summary>
public sealed class OpenOption
{
    internal OpenOption(float duration = 0.5f, bool fireEvent = true, object? extendedData = null)
    {
        this.duration = duration;
        this.fireEvent = fireEvent;
        this.extendedData = extendedData;
    }

    public float duration;
    public bool fireEvent;
    /// <summary>Free payload for the caller; the view system never reads it.</summary>
    public object? extendedData;
}

/// <summary>How one close runs; the closing code reads the view's own disable-when-closed setting.</summary>
public sealed class CloseOption
{
    internal CloseOption(float duration = 0.5f, bool fireEvent = true, bool disableWhenClosed = true)
    {
        this.duration = duration;
        this.fireEvent = fireEvent;
        this.disableWhenClosed = disableWhenClosed;
    }

    public float duration;
    public bool fireEvent;
    public bool disableWhenClosed;
}
