namespace ChainDerby.Desktop.Tests;
