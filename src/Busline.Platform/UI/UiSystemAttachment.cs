using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Busline.Platform;

/// <summary>Gives every world its UI system when the world is created. Added lazily instead, the system could be
/// added while the world is running its systems' hooks (a trigger callback showing the first canvas), which would
/// change the list being walked.</summary>
internal static class UiSystemAttachment
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "the engine assembly wires its own services to new worlds")]
    internal static void Attach() => World.Created += static w => w.GetOrAddSystem<UiSystem>();
}
