using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Ui;

namespace Overtime.Game.frontend;

/// <summary>
/// A question over a panel with two answers, made in code: a shade over the whole parent, a box with the question,
/// the answer that acts and the one that leaves things as they are (on the right, where the pointer rests).
/// </summary>
public sealed class ConfirmDialog
{
    private readonly SceneObject _root;
    private readonly Label _question;
    private readonly Label _yes;
    private readonly Label _no;
    private Action? _onYes;

    public ConfirmDialog(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _root = UiBuilder.Fill(parent, name);
        UiBuilder.Panel(_root, new Vector4(0f, 0f, 0f, 0.6f));
        var box = _root.Scene.CreateObject("Box", _root);
        box.AddComponent(new UiRect().Box(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 170f)));
        UiBuilder.Panel(box, new Vector4(0.08f, 0.05f, 0.05f, 0.98f));
        _question = UiBuilder.Label(UiBuilder.Place(box, "Question", 20, 18, 380, 70), "", 24, UiBuilder.TextColor, TextAlign.Center);
        YesButton = UiBuilder.Button(UiBuilder.Place(box, "Yes", 30, 106, 170, 44), "", 22, out _yes);
        NoButton = UiBuilder.Button(UiBuilder.Place(box, "No", 220, 106, 170, 44), "", 22, out _no);
        YesButton.Clicked += () =>
        {
            var act = _onYes;
            Hide();
            act?.Invoke();
        };
        NoButton.Clicked += Hide;
        _root.SetActive(false);
    }

    public UiButton YesButton { get; }

    public UiButton NoButton { get; }

    public SceneObject Root => _root;

    public bool IsShown => _root.ActiveSelf;

    public string Question => _question.Text;

    public void Show(string question, string yes, string no, Action onYes)
    {
        _question.Text = question;
        _yes.Text = yes;
        _no.Text = no;
        _onYes = onYes;
        _root.SetActive(true);
    }

    public void Hide()
    {
        _onYes = null;
        _root.SetActive(false);
    }
}
