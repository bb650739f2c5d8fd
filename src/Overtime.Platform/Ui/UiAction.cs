using System.Globalization;
using Overtime.Platform.Core;
using Overtime.Platform.Timing;

namespace Overtime.Platform.Ui;

/// <summary>
/// One entry of a control's action list: an operation of a target component by name. With an
/// <see cref="Argument"/> the operation takes that fixed text (or a number or flag parsed from it); without one
/// it takes the control's value (a slider's float, a toggle's bool, a drop-down's index) or nothing.
/// An entry may name a scene object instead, for "SetActive" with the argument "true" or "false".
/// </summary>
public sealed class UiAction
{
    private Type? _resolvedFor;
    private Action<Component>? _plain;
    private Action<Component, string>? _text;
    private Delegate? _valued;
    private Type? _valuedFor;
    private Type? _valueType;
    private bool _warned;
    private string _operation = "";

    public UiAction()
    {
    }

    public UiAction(Component target, string operation, string? argument = null)
    {
        Target = target;
        Operation = operation;
        Argument = argument;
    }

    public Component? Target { get; set; }

    /// <summary>An object for object operations ("SetActive") when no component is targeted.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "Object is the engine's word for a scene object.")]
    public SceneObject? Object { get; set; }

    public string Operation
    {
        get => _operation;
        set
        {
            _operation = value ?? "";
            _resolvedFor = null;
            _valuedFor = null;
            _warned = false;
        }
    }

    /// <summary>A fixed argument, or null to pass the control's value.</summary>
    public string? Argument { get; set; }

    /// <summary>Runs the entry without a value.</summary>
    public void Invoke(Component source) => Run<bool>(source, hasValue: false, default);

    /// <summary>Runs the entry with the control's value (used when no fixed argument is set).</summary>
    public void Invoke<T>(Component source, T value) => Run(source, hasValue: true, value);

    private void Run<T>(Component source, bool hasValue, T value)
    {
        if (Target is null)
        {
            RunOnObject(source);
            return;
        }
        if (Target.IsDestroyed)
        {
            return;
        }
        var target = Target;
        try
        {
            if (Argument is not null)
            {
                if (!RunWithArgument(target, Argument))
                {
                    WarnMissing(source);
                }
                return;
            }
            if (hasValue && FindValued<T>(target.GetType()) is { } valued)
            {
                valued(target, value);
                return;
            }
            Resolve(target.GetType());
            if (_plain is not null)
            {
                _plain(target);
                return;
            }
            WarnMissing(source);
        }
        catch (ComponentFaultException)
        {
            throw;
        }
        catch (Exception ex)
        {
            target.Engine.ReportFault(target, "ui action " + Operation, ex);
        }
    }

    private bool RunWithArgument(Component target, string argument)
    {
        var type = target.GetType();
        Resolve(type);
        if (_text is not null)
        {
            _text(target, argument);
            return true;
        }
        if (float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
        {
            if (int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && FindValued<int>(type) is { } withInt)
            {
                withInt(target, i);
                return true;
            }
            if (FindValued<float>(type) is { } withFloat)
            {
                withFloat(target, f);
                return true;
            }
        }
        if (bool.TryParse(argument.Trim(), out bool b) && FindValued<bool>(type) is { } withBool)
        {
            withBool(target, b);
            return true;
        }
        return false;
    }

    private void RunOnObject(Component source)
    {
        var obj = Object;
        if (!obj.IsPresent())
        {
            return;
        }
        if (Operation == "SetActive" && bool.TryParse(Argument?.Trim(), out bool active))
        {
            obj!.SetActive(active);
            return;
        }
        WarnMissing(source);
    }

    private void Resolve(Type type)
    {
        // Targets are set once by the scene; the check only guards a later change of target.
        if (_resolvedFor == type)
        {
            return;
        }
        _resolvedFor = type;
        _plain = OperationResolver.Find(type, Operation);
        _text = OperationResolver.FindWithText(type, Operation);
    }

    private Action<Component, T>? FindValued<T>(Type type)
    {
        if (_valueType != typeof(T) || _valuedFor != type)
        {
            _valueType = typeof(T);
            _valuedFor = type;
            _valued = UiOperations.Find<T>(type, Operation);
        }
        return (Action<Component, T>?)_valued;
    }

    private void WarnMissing(Component source)
    {
        if (_warned)
        {
            return;
        }
        _warned = true;
        string target = Target is not null ? Target.GetType().Name : Object?.Path ?? "nothing";
        source.Log.Warning($"ui action on '{source.Owner.Path}': {target} has no operation '{Operation}' for it");
    }

    public override string ToString() =>
        $"{(Target is not null ? Target.GetType().Name : Object?.Path ?? "?")}.{Operation}({Argument})";
}

/// <summary>Runs an action list in order; a list the scene data left null has nothing to run.</summary>
public static class UiActions
{
    public static void Invoke(List<UiAction>? actions, Component source)
    {
        if (actions is null)
        {
            return;
        }
        for (int i = 0; i < actions.Count; i++)
        {
            actions[i]?.Invoke(source);
        }
    }

    public static void Invoke<T>(List<UiAction>? actions, Component source, T value)
    {
        if (actions is null)
        {
            return;
        }
        for (int i = 0; i < actions.Count; i++)
        {
            actions[i]?.Invoke(source, value);
        }
    }
}
