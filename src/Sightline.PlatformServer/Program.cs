using Sightline.PlatformServer;

WebApplication app = PlatformApp.Build(args);
app.Run();

/// <summary>Entry point type, visible to the in-process test host.</summary>
public partial class Program;
