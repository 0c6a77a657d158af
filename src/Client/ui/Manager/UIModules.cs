using System.Runtime.CompilerServices;

namespace Client.UI;

/// <summary>Puts the client's UI content into the built-in store when the client loads: the
/// message box template, made of the client's own controls, and the grey-capable UI material; the
/// toolkit's components for templates; and the UI manager, which the main work flow creates by name and
/// installs as the message bus's UI side.</summary>
public static class UIModules
{
    public static void Register()
    {
        // Views and atlas bundles name the toolkit's components.
        Tavra.Widgets.WidgetComponents.Register();
        using var stream = typeof(UIModules).Assembly.GetManifestResourceStream(CMessageBox.TemplateName + ".json")!;
        using var reader = new StreamReader(stream);
        Tavra.BuiltinResources.AddTemplate(CMessageBox.TemplateName, reader.ReadToEnd());
        GreyUIMaterial.Register();
        Client.Core.MainWorkServices.Register(Client.Core.MainWorkServices.UIManager, () => CRynUIManager.getInstance());
        Client.Core.MainWorkServices.Register(nameof(CRayCastManager), () => CRayCastManager.getInstance());
    }

#pragma warning disable CA2255 // the client is the application here, not a library of others
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
