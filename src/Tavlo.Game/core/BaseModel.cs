namespace Tavlo.Game;

/// <summary>The base of the process-wide models: a singleton that reports whether it is ready or its loading failed.</summary>
public class BaseModel<T> : Singleton<T> where T : BaseModel<T>, new()
{
    protected bool m_IsOK;
    protected bool m_IsFail;

    public virtual bool IsOK => m_IsOK;

    public bool IsFail => m_IsFail;

    /// <summary>A load started by <see cref="init"/> is still running; its outcome is not known yet.</summary>
    public virtual bool IsLoading => false;

    public virtual void init() => m_IsOK = false;
}
