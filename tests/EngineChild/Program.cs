using System.Reflection;

// Usage: EngineChild <verb> [args...]. Each verb is a class named <Verb>Verb with a static
// int Run(string[] args), one file per verb, so scenarios never share code paths by accident.
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: EngineChild <verb> [args...]");
    return 2;
}
var verb = Assembly.GetExecutingAssembly().GetTypes()
    .FirstOrDefault(t => string.Equals(t.Name, args[0] + "Verb", StringComparison.OrdinalIgnoreCase));
var run = verb?.GetMethod("Run", BindingFlags.Public | BindingFlags.Static);
if (run is null)
{
    Console.Error.WriteLine($"unknown verb '{args[0]}'");
    return 2;
}
return (int)run.Invoke(null, [args[1..]])!;
