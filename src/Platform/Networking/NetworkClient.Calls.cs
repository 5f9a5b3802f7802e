using System.Reflection;
using Lanecraft.Engine;
using Lanecraft.Protocol;

namespace Lanecraft.Platform.Networking;

public sealed partial class NetworkClient
{
    private static readonly Dictionary<(Type, string), MethodInfo?> s_callableMethods = new();

    /// <summary>
    /// Sends a room call. For All targets the local player runs it at once; the service delivers it to the
    /// others stamped with this player and the time, and keeps buffered calls for players who join later.
    /// </summary>
    public void Call(NetworkView view, string method, CallTarget target, object?[]? args)
    {
        args ??= [];
        if (CurrentRoom is null || LocalPlayer is null)
        {
            Log.Warning($"Room call {method} on view {view.ViewId} needs a room.");
            return;
        }
        if (!m_offline)
        {
            Begin(RoomMessage.Call);
            m_out.WriteInt(view.ViewId);
            m_out.WriteString(method);
            m_out.WriteByte((byte)target);
            Codec.Write(m_out, args);
            SendReliable();
        }
        if (target is CallTarget.All or CallTarget.AllBuffered) Invoke(view, method, args, LocalPlayer, Time);
    }

    private void OnCallDelivered(ref PacketReader r)
    {
        int sender = r.ReadInt(), viewId = r.ReadInt();
        string method = r.ReadString(WireLimits.MaxMethodNameLength * 4);
        double time = r.ReadDouble();
        if (!Codec.TryRead(ref r, out var value) || CurrentRoom is null) return;
        var args = value as object?[] ?? [];
        if (!m_views.TryGetValue(viewId, out var view) || !view.IsAlive())
        {
            Log.Warning($"Room call {method} for view {viewId}, which does not exist here, was dropped.");
            return;
        }
        Invoke(view, method, args, CurrentRoom.GetPlayer(sender), time);
    }

    /// <summary>Runs the call on every component of the view's object that has a marked method of that name and fitting parameters.</summary>
    private void Invoke(NetworkView view, string method, object?[] args, NetworkPlayer? sender, double time)
    {
        var go = view.GameObject;
        bool found = false;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var component = go.GetComponentAt(i);
            var target = FindCallable(component.GetType(), method);
            if (target is null) continue;
            found = true;
            var parameters = target.GetParameters();
            bool wantsInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(NetworkMessageInfo);
            int expected = parameters.Length - (wantsInfo ? 1 : 0);
            if (args.Length != expected || !Fits(parameters, args))
            {
                Log.Warning($"Room call {method} on view {view.ViewId} has arguments that do not fit {component.GetType().Name}.{method}.");
                continue;
            }
            var call = new object?[parameters.Length];
            Array.Copy(args, call, args.Length);
            if (wantsInfo) call[^1] = new NetworkMessageInfo(sender, time, view);
            try
            {
                target.Invoke(component, call);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"Room call {method} on view {view.ViewId} failed: {e.InnerException}");
            }
        }
        if (!found) Log.Warning($"No networked method {method} on view {view.ViewId} ({go.Name}).");
    }

    private static MethodInfo? FindCallable(Type type, string name)
    {
        lock (s_callableMethods)
        {
            if (s_callableMethods.TryGetValue((type, name), out var known)) return known;
            MethodInfo? found = null;
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.Name == name && m.IsDefined(typeof(NetworkCallAttribute), true))
                {
                    found = m;
                    break;
                }
            }
            s_callableMethods[(type, name)] = found;
            return found;
        }
    }

    private static bool Fits(ParameterInfo[] parameters, object?[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            if (args[i] is null ? type.IsValueType && Nullable.GetUnderlyingType(type) is null : !type.IsInstanceOfType(args[i]))
                return false;
        }
        return true;
    }
}
