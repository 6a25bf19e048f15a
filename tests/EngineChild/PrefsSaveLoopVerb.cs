using Engine.Storage;

/// <summary>
/// Usage: PrefsSaveLoop &lt;file&gt; &lt;keys&gt; &lt;text length&gt;. Saves ever-changing preferences until killed.
/// Generation g sets, for each key k below the count, "text{k}" to g and ":" followed by the letter for g
/// repeated to the length, "int{k}" to g and "float{k}" to g / 4; then "generation" to g. It prints
/// "saving g" before each save and "saved g" after it, and exits when its standard input closes.
/// </summary>
static class PrefsSaveLoopVerb
{
    public static int Run(string[] args)
    {
        Prefs.UseFile(args[0]);
        int keys = int.Parse(args[1]), length = int.Parse(args[2]);
        // The test that started us holds our input open; once it is gone, nobody will kill us.
        new Thread(() => { while (Console.In.Read() >= 0) { } Environment.Exit(3); }) { IsBackground = true }.Start();

        for (int generation = 1; ; generation++)
        {
            var text = $"{generation}:" + new string((char)('a' + generation % 26), length);
            for (int k = 0; k < keys; k++)
            {
                Prefs.SetString($"text{k}", text);
                Prefs.SetInt($"int{k}", generation);
                Prefs.SetFloat($"float{k}", generation / 4f);
            }
            Prefs.SetInt("generation", generation);
            Console.WriteLine($"saving {generation}");
            if (!Prefs.Save()) return 1;
            Console.WriteLine($"saved {generation}");
        }
    }
}
