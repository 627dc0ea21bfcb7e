print("count", #arg)
print("arg0", arg[0])
for i = 1, #arg do print("arg" .. i, arg[i]) end
print("varargs", select("#", ...), ...)
