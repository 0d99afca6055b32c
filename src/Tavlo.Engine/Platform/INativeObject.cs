namespace Tavlo.Engine.Platform;

/// <summary>An object of a native plug-in class, made by <see cref="NativeBridge.CreateObject"/>; its methods are called by name.</summary>
public interface INativeObject
{
    /// <summary>Calls the instance method <paramref name="method"/>; a name the plug-in lacks fails with <see cref="MissingMethodException"/>.</summary>
    void Call(string method, params object?[] args);

    /// <summary>Calls a method that answers; a plug-in with no answering methods fails every such call with <see cref="MissingMethodException"/>.</summary>
    T Call<T>(string method, params object?[] args) => throw new MissingMethodException(GetType().Name, method);
}
