using System;
using System.Reflection;
using System.Threading.Tasks;
using Services;

namespace TestSupport;

/// <summary>Stands in for a service a test or benchmark does not talk to: each member returns its default.</summary>
public class InertService : DispatchProxy
{
    /// <summary>Consent flows asked for; each is answered at once with no error.</summary>
    public int ConsentFlows;

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        if (targetMethod?.Name == nameof(IAdMediationService.ShowConsentFlow))
        {
            ConsentFlows++;
            ((Action<string?>)args![0]!)(null);
            return null;
        }
        var type = targetMethod?.ReturnType;
        if (type == typeof(Task)) return Task.CompletedTask;
        return type == null || type == typeof(void) || !type.IsValueType ? null : Activator.CreateInstance(type);
    }

    public static T Create<T>() => DispatchProxy.Create<T, InertService>();
}
