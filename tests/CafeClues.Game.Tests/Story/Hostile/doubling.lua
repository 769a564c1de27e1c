-- The concatenation operator is no library call: doubling a string forty times asks for a trillion characters.
function Scene()
    local s = "x"
    for i = 1, 40 do s = s .. s end -- stops here
end
