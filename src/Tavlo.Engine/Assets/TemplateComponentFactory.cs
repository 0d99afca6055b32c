using System.Text.Json;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Assets;

/// <summary>
/// Makes one component of a template from its JSON properties (the object of the "components"
/// list, "type" included). <paramref name="archive"/> is the template's own archive, for the assets
/// its properties name. Throw <see cref="InvalidDataException"/> for a property that does not fit.
/// </summary>
public delegate Component TemplateComponentFactory(JsonElement properties, AssetArchive archive);
