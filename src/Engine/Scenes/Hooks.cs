using Tessaril.Engine.Core;

namespace Tessaril.Engine.Scenes;

/// <summary>
/// A component's event subscriptions, each an attach and its detach. A hook is attached at most once at a
/// time: attach and detach always alternate, starting with attach.
/// </summary>
internal sealed class Hooks
{
    private sealed class Hook(Action attach, Action detach, bool whileEnabled)
    {
        public readonly bool WhileEnabled = whileEnabled;
        public bool Attached;

        public void Attach(Component owner)
        {
            if (Attached) return;
            try
            {
                attach();
                Attached = true;
            }
            catch (Exception e) { Log.Exception(e, $"{owner.GetType().Name} on '{owner.Node?.Name}': attaching a hook"); }
        }

        public void Detach(Component owner)
        {
            if (!Attached) return;
            Attached = false;
            try { detach(); }
            catch (Exception e) { Log.Exception(e, $"{owner.GetType().Name} on '{owner.Node?.Name}': detaching a hook"); }
        }
    }

    private readonly List<Hook> _list = [];

    /// <summary>Adds a hook, attached at once when <paramref name="now"/>.</summary>
    public void Add(Component owner, Action attach, Action detach, bool whileEnabled, bool now)
    {
        var hook = new Hook(attach, detach, whileEnabled);
        _list.Add(hook);
        if (now) hook.Attach(owner);
    }

    /// <summary>Attaches the hooks that live while their component is enabled.</summary>
    public void AttachEnabled(Component owner)
    {
        // By index: an attach may add a hook.
        for (int i = 0; i < _list.Count; i++)
            if (_list[i].WhileEnabled) _list[i].Attach(owner);
    }

    /// <summary>Detaches the hooks that live while their component is enabled, or all of them.</summary>
    public void Detach(Component owner, bool all)
    {
        for (int i = 0; i < _list.Count; i++)
            if (all || _list[i].WhileEnabled) _list[i].Detach(owner);
    }
}
