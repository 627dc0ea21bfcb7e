print("hello from an encrypted script")
-- 多字节 text survives too
