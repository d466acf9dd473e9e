// Every sub-app compiles with these, so one that its own code does not use is still wanted.
#pragma warning disable IDE0005
global using System;
global using System.Collections.Generic;
global using System.IO;
global using System.Linq;
global using System.Threading;
global using System.Threading.Tasks;
global using JQV;
global using Lumwick.Platform;
global using ScriptRuntime.Kelpmoor;
