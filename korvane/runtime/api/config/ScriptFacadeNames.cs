// The scripting API names some of its types as scripts know them, which are also names of the engine and
// of .NET: Korvane.API.Time and Korvane.API.Random (the clock and generator facades) and Korvane.API.Component
// (the keys of the wrapper cache). Outside Korvane.API the plain names keep their engine and .NET meaning,
// so a file that uses both namespaces needs no qualification.
global using Component = Engine.Component;
global using Time = Engine.Time;
global using Random = System.Random;
