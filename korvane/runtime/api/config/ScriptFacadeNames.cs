// The scripting facades Korvane.API.Time and Korvane.API.Random carry the names scripts know, which are
// also the engine's clock and .NET's generator. Outside Korvane.API the plain names keep meaning those, so
// a file that uses both namespaces needs no qualification.
global using Time = Engine.Time;
global using Random = System.Random;
