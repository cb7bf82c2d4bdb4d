namespace Engine.Scene;

/// <summary>Kind of the optional argument a binding passes.</summary>
public enum BindingArgumentKind { None, Int, String, Bool }

/// <summary>
/// "Call method M on node T with argument A", as written in templates for buttons, pointer
/// bindings and animation events. The argument reaches the method as text (an int or bool is
/// passed in its invariant text form) through <see cref="MethodInvoker"/>.
/// </summary>
public sealed class MethodBinding
{
    public Node? Target;
    public string Method = "";
    public BindingArgumentKind ArgumentKind;
    public string? Argument;

    public MethodBinding() { }

    public MethodBinding(Node? target, string method, BindingArgumentKind kind = BindingArgumentKind.None, string? argument = null)
    {
        Target = target;
        Method = method;
        ArgumentKind = kind;
        Argument = argument;
    }

    /// <summary>Calls the method on the target's components; silently nothing if none has it.</summary>
    public void Invoke()
    {
        if (Target == null || Target.IsDestroyed || string.IsNullOrEmpty(Method)) return;
        MethodInvoker.Invoke(Target, Method, ArgumentKind == BindingArgumentKind.None ? null : Argument ?? "");
    }

    public override string ToString() => $"{Target?.Name}.{Method}({Argument})";
}
