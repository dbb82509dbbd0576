// Every native call of the window passes plain numbers and pointers, so none needs the runtime's
// marshalling: the ahead-of-time compiler then emits the calls itself, and start-up compiles no
// stub for each on first use.
[assembly: System.Runtime.CompilerServices.DisableRuntimeMarshalling]
