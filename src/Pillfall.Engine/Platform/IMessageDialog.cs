namespace Pillfall.Engine.Platform;

/// <summary>A modal message with OK, or OK and Cancel; exactly one of the two actions is called back.</summary>
public interface IMessageDialog
{
    bool IsOpen { get; }

    void Show(string title, string message, Action? onPositive, Action? onNegative = null, bool withCancel = false,
        string okText = "OK", string cancelText = "Cancel");
}
