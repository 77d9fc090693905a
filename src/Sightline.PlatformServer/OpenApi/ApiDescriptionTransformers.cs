/*
 * Registers two transformers that run while the framework builds the description. The operation
 * transformer looks each mapped operation up in ApiOperations by method and route template; on a
 * match it replaces the generated responses and security and adds notes and missing query
 * parameters. On the way it stores payload and error schemas in the document's shared components,
 * so that operations only refer to them by name. The document transformer runs after the
 * operations and adds the title and the security schemes that those operations already refer to.
 */
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;
using Sightline.PlatformServer.Clients;

namespace Sightline.PlatformServer.OpenApi;

/// <summary>
/// Completes the generated description from <see cref="ApiOperations"/>: the real success status
/// and body schema of every operation (inside the {code, message, data} envelope where the service
/// uses it), its error answers with the error body, its security requirement and the query
/// parameters its handler reads itself; and the three security schemes (client id and token
/// headers, bearer access token).
/// </summary>
public static class ApiDescriptionTransformers
{
    /// <summary>
    /// These names are both the keys the document transformer registers and the ids that Security
    /// refers to, so the two sides have to use the same constants or the references resolve to
    /// nothing.
    /// </summary>
    public const string ClientIdScheme = "clientId";
    public const string ClientTokenScheme = "clientToken";
    public const string BearerScheme = "bearer";
    /// <summary>
    /// Shares one key space with the payload type names that ComponentAsync stores; a payload type
    /// of this name would collide with the error body.
    /// </summary>
    public const string ErrorSchema = "PlatformError";

    private const string Json = "application/json";

    /// <summary>
    /// No document name is given, so the framework's default "v1" applies, which is also the name
    /// in the /openapi/v1.json address.
    /// </summary>
    public static void AddPlatformOpenApi(this IServiceCollection services) =>
        services.AddOpenApi(o =>
        {
            o.AddDocumentTransformer((document, _, _) =>
            {
                document.Info.Title = "Sightline platform service";
                document.Info.Description = "Accounts, sessions, age compliance, update checks and leaderboards of the game. " +
                    "Every error answer has the body " + ErrorSchema + "; a game client sends " + ClientIdentity();
                // Created only when absent: operation transformers have run by now and may have
                // stored schemas here, which a fresh object would drop.
                document.Components ??= new OpenApiComponents();
                document.Components.SecuritySchemes ??= new Dictionary<string, IOpenApiSecurityScheme>();
                document.Components.SecuritySchemes[ClientIdScheme] = new OpenApiSecurityScheme
                {
                    Type = SecuritySchemeType.ApiKey, In = ParameterLocation.Header, Name = ClientCheckMiddleware.IdHeader,
                    Description = "The game client's id, one of Platform:Clients:Allowed.",
                };
                document.Components.SecuritySchemes[ClientTokenScheme] = new OpenApiSecurityScheme
                {
                    Type = SecuritySchemeType.ApiKey, In = ParameterLocation.Header, Name = ClientCheckMiddleware.TokenHeader,
                    Description = "The game client's token, configured with its id.",
                };
                document.Components.SecuritySchemes[BearerScheme] = new OpenApiSecurityScheme
                {
                    Type = SecuritySchemeType.Http, Scheme = "bearer",
                    Description = "The access token of a sign-in (POST /v1/sessions), 15 minutes by default.",
                };
                return Task.CompletedTask;
            });
            o.AddOperationTransformer(async (operation, context, cancellationToken) =>
            {
                // RelativePath comes without a leading slash while the table's paths have one, so
                // "v1/health" becomes "/v1/health". Route parameters stay as templates, such as
                // {boardId}.
                string path = "/" + (context.Description.RelativePath ?? "").Trim('/');
                // An operation without a table row keeps exactly what the framework generated.
                if (ApiOperations.Find(context.Description.HttpMethod ?? "", path) is not { } op) return;
                OpenApiDocument document = context.Document!;
                // A new collection rather than an edit of the old one, so responses the framework
                // inferred from the handler's signature do not remain beside the table's.
                operation.Responses = new OpenApiResponses
                {
                    [op.SuccessStatus.ToString(System.Globalization.CultureInfo.InvariantCulture)] =
                        await SuccessAsync(op, document, context, cancellationToken),
                };
                foreach (int status in op.Errors)
                    operation.Responses[status.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Error(op, status, document);
                operation.Security = Security(op.Access, document);
                if (op.Notes is not null) operation.Description = op.Notes;
                foreach (ApiQuery q in op.Query ?? [])
                {
                    operation.Parameters ??= [];
                    // A parameter the framework already found in the handler's signature keeps its
                    // generated entry; adding it again would list the same name twice.
                    if (operation.Parameters.Any(p => p.Name == q.Name)) continue;
                    // Only int is told apart here; a query parameter of another type is described
                    // as a string.
                    operation.Parameters.Add(new OpenApiParameter
                    {
                        Name = q.Name, In = ParameterLocation.Query, Required = false, Description = q.Description,
                        Schema = q.Type == typeof(int)
                            ? new OpenApiSchema { Type = JsonSchemaType.Integer, Format = "int32" }
                            : new OpenApiSchema { Type = JsonSchemaType.String },
                    });
                }
            });
        });

    /// <summary>
    /// The exceptions are spelled out by hand and correspond to the Public rows of ApiOperations,
    /// so a change of access there needs a change of this text.
    /// </summary>
    private static string ClientIdentity() =>
        $"{ClientCheckMiddleware.IdHeader} and {ClientCheckMiddleware.TokenHeader} on every call but health, avatars and pages, " +
        "and a signed-in player's access token as Authorization: Bearer where required.";

    /// <summary>
    /// Picture, page and byte answers return from the switch without looking at the payload type.
    /// What is left is JSON: Plain uses the payload schema as the whole body and therefore needs a
    /// payload type in its row, while Envelope accepts none.
    /// </summary>
    private static async Task<OpenApiResponse> SuccessAsync(ApiOperation op, OpenApiDocument document,
        OpenApiOperationTransformerContext context, CancellationToken cancellationToken)
    {
        switch (op.Body)
        {
            case ApiBody.Png:
                return Content("The picture.", "image/png", new OpenApiSchema { Type = JsonSchemaType.String, Format = "binary" });
            case ApiBody.Html:
                return Content("The page.", "text/html", new OpenApiSchema { Type = JsonSchemaType.String });
            case ApiBody.Binary:
                return Content("The bytes.", "application/octet-stream", new OpenApiSchema { Type = JsonSchemaType.String, Format = "binary" });
        }
        IOpenApiSchema? payload = op.Payload is null ? null : await ComponentAsync(op.Payload, document, context, cancellationToken);
        if (op.Body == ApiBody.Plain) return Content("Success.", Json, payload!);
        // Without a payload the envelope still lists data, typed as null, because Envelope
        // declares that property required.
        var data = payload ?? new OpenApiSchema { Type = JsonSchemaType.Null, Description = "Nothing: the call has no payload." };
        return Content("Success (code 0 unless described otherwise).", Json, Envelope(data));
    }

    private static OpenApiResponse Error(ApiOperation op, int status, OpenApiDocument document)
    {
        string text = Clients.PlatformCodes.ForStatus(status) + ": " + Errors.PlatformErrors.MessageFor(status);
        // The pattern covers both statuses, and each applies only to HTML operations. Their other
        // errors, such as 429 and 500, fall through to the JSON error body.
        if (op.Body == ApiBody.Html && status is 400 or 404)
            return Content("An HTML page saying why.", "text/html", new OpenApiSchema { Type = JsonSchemaType.String });
        EnsureErrorSchema(document);
        // A 401 is worded by hand since it can have two causes on signed-in calls, but only the
        // client check on the others; the remaining statuses use the default code and message
        // computed above.
        return Content(status == 401 && op.Access == ApiAccess.SignedIn
                ? "Unknown client (1200) or no live session (500102)."
                : status == 401 ? "Unknown client (1200)." : "Refused; code by default " + text + ".",
            Json, new OpenApiSchemaReference(ErrorSchema, document));
    }

    private static List<OpenApiSecurityRequirement> Security(ApiAccess access, OpenApiDocument document)
    {
        // An empty list states that the operation needs no credentials.
        if (access == ApiAccess.Public) return [];
        // Schemes inside one requirement object must all be met, whereas separate objects in the
        // list would be alternatives. The bearer scheme is therefore added to this same object,
        // not as a second entry.
        var requirement = new OpenApiSecurityRequirement
        {
            [new OpenApiSecuritySchemeReference(ClientIdScheme, document)] = [],
            [new OpenApiSecuritySchemeReference(ClientTokenScheme, document)] = [],
        };
        if (access == ApiAccess.SignedIn) requirement[new OpenApiSecuritySchemeReference(BearerScheme, document)] = [];
        return [requirement];
    }

    /// <summary>The payload type's schema, kept once under its type name among the components and referenced from there.</summary>
    private static async Task<IOpenApiSchema> ComponentAsync(Type type, OpenApiDocument document,
        OpenApiOperationTransformerContext context, CancellationToken cancellationToken)
    {
        // A list becomes an inline array whose items are resolved by recursion. Under its own name
        // it would be stored as "List`1", the same key for every element type.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return new OpenApiSchema
            {
                Type = JsonSchemaType.Array,
                Items = await ComponentAsync(type.GetGenericArguments()[0], document, context, cancellationToken),
            };
        document.Components ??= new OpenApiComponents();
        document.Components.Schemas ??= new Dictionary<string, IOpenApiSchema>();
        // The key is the bare type name without its namespace, so payload types need distinct
        // names: the first one stored is what later operations refer to.
        if (!document.Components.Schemas.ContainsKey(type.Name))
            document.Components.Schemas[type.Name] = await context.GetOrCreateSchemaAsync(type, null, cancellationToken);
        return new OpenApiSchemaReference(type.Name, document);
    }

    /// <summary>
    /// Called before each reference to the error schema; repeated calls return early, so the schema
    /// is built once per document.
    /// </summary>
    private static void EnsureErrorSchema(OpenApiDocument document)
    {
        document.Components ??= new OpenApiComponents();
        document.Components.Schemas ??= new Dictionary<string, IOpenApiSchema>();
        if (document.Components.Schemas.ContainsKey(ErrorSchema)) return;
        // Only code and message are required, so data may be missing, null, or an object with the
        // reason word.
        document.Components.Schemas[ErrorSchema] = new OpenApiSchema
        {
            Type = JsonSchemaType.Object,
            Description = "Every error answer: the platform code, a message, and where the service names one the reason word in data.error.",
            Required = new HashSet<string> { "code", "message" },
            Properties = new Dictionary<string, IOpenApiSchema>
            {
                ["code"] = new OpenApiSchema { Type = JsonSchemaType.Integer, Format = "int32" },
                ["message"] = new OpenApiSchema { Type = JsonSchemaType.String },
                ["data"] = new OpenApiSchema
                {
                    Type = JsonSchemaType.Object | JsonSchemaType.Null,
                    Properties = new Dictionary<string, IOpenApiSchema> { ["error"] = new OpenApiSchema { Type = JsonSchemaType.String } },
                },
            },
        };
    }

    /// <summary>
    /// Built inline for each operation because the type of data differs, unlike the error body,
    /// which is one shared component.
    /// </summary>
    private static OpenApiSchema Envelope(IOpenApiSchema data) => new()
    {
        Type = JsonSchemaType.Object,
        Required = new HashSet<string> { "code", "message", "data" },
        Properties = new Dictionary<string, IOpenApiSchema>
        {
            ["code"] = new OpenApiSchema { Type = JsonSchemaType.Integer, Format = "int32" },
            ["message"] = new OpenApiSchema { Type = JsonSchemaType.String },
            ["data"] = data,
        },
    };

    private static OpenApiResponse Content(string description, string mediaType, IOpenApiSchema schema) => new()
    {
        Description = description,
        Content = new Dictionary<string, OpenApiMediaType> { [mediaType] = new OpenApiMediaType { Schema = schema } },
    };
}
