using System.Reflection;
using Lanecraft.Engine;
using Lanecraft.Protocol;

namespace Lanecraft.Platform.Networking;

public sealed partial class NetworkClient
{
    /// <summary>The methods marked for room calls, by component type and name: filled once per type, never by what peers send.</summary>
    private static readonly Dictionary<Type, Dictionary<string, MethodInfo>> s_callableMethods = new();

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
            m_peerLog.Write(DroppedCall, $"Room call {method} for view {viewId}, which does not exist here, was dropped.");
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
                m_peerLog.Write(DroppedCall, $"Room call {method} on view {view.ViewId} has arguments that do not fit {component.GetType().Name}.{method}.");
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
                if (m_peerLog.Admit(FailedCall)) Log.Error($"Room call {method} on view {view.ViewId} failed: {e.InnerException}");
            }
        }
        if (!found) m_peerLog.Write(DroppedCall, $"No networked method {method} on view {view.ViewId} ({go.Name}).");
    }

    private static MethodInfo? FindCallable(Type type, string name)
    {
        lock (s_callableMethods)
        {
            if (!s_callableMethods.TryGetValue(type, out var methods))
            {
                methods = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
                foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (m.IsDefined(typeof(NetworkCallAttribute), true)) methods.TryAdd(m.Name, m);
                }
                s_callableMethods.Add(type, methods);
            }
            return methods.GetValueOrDefault(name);
        }
    }

    /// <summary>Methods known to room calls, over every component type seen: grows with the game's types only.</summary>
    internal static int CallableMethodCount
    {
        get
        {
            lock (s_callableMethods) return s_callableMethods.Values.Sum(m => m.Count);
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
