using Overtime.Platform.Core;

namespace Overtime.Platform.Ui;

/// <summary>Puts the build's version into the label on its object when it is created: the main menu's corner.</summary>
public sealed class VersionLabel : Component
{
    /// <summary>Written before the version ("v1.2.0").</summary>
    public string Prefix = "v";

    protected override void OnCreate()
    {
        string version = Engine.Platform.Version;
        if (Owner.GetComponent<Label>() is { } label)
        {
            label.Text = version.Length == 0 ? "" : Prefix + version;
        }
    }
}
